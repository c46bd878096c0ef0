namespace KORVEN.Engine.Storage;

/// <summary>
/// How the latest finished save of a store went. <see cref="Number"/> counts finished saves from 1
/// (0: none has finished yet), so a reader can tell a new outcome from one it has already seen.
/// </summary>
public readonly record struct PreferenceSaveResult(long Number, bool Succeeded, string Failure)
{
    public static PreferenceSaveResult None => default;
}
