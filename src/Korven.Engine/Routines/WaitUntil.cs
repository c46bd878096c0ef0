namespace KORVEN.Engine.Routines;

/// <summary>Resumes on the first frame (checked after frame callbacks) in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
