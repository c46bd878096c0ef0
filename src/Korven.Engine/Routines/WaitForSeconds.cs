namespace KORVEN.Engine.Routines;

/// <summary>Waits for seconds of scaled game time; resumes on the first frame whose clock reaches the end.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
