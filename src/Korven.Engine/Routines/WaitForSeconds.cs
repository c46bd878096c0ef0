namespace KORVEN.Engine.Routines;

/// <summary>
/// Waits for seconds of scaled game time; resumes on the first frame whose clock reaches the end.
/// The seconds are read when the wait is yielded, so a routine may keep one wait and change its
/// seconds between yields; a routine already waiting on it keeps the end it was given.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
