namespace KORVEN.Engine.Storage;

/// <summary>
/// How the latest finished save of a store went. <see cref="Number"/> counts finished saves from 1
/// (0: none has finished yet), so a reader can tell a new outcome from one it has already seen.
/// </summary>
public readonly record struct PreferenceSaveResult(long Number, bool Succeeded, string Failure)
{
    public static PreferenceSaveResult None => default;

    /// <summary>The outcome of the save after this one: failed with <paramref name="failure"/>, or succeeded when it is null.</summary>
    public PreferenceSaveResult Next(string? failure) => new(Number + 1, failure is null, failure ?? "");
}
