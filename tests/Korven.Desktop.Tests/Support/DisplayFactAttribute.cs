using KORVEN.Desktop.Platform;

namespace KORVEN.Desktop.Tests.Support;

/// <summary>
/// A fact that needs a display; skipped, with the reason, when there is none. Under CI (the CI
/// variable set) a missing display is a broken set-up, not a reason to skip: the test runs and fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayProbe.MissingDisplayReason() is { } reason && !RunningUnderCi) Skip = reason;
    }

    public static bool RunningUnderCi =>
        System.Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";
}
