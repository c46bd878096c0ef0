namespace KORVEN.Desktop.Platform;

/// <summary>
/// Says whether a window can be opened, before raylib tries (it crashes without a display on Linux).
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display is there, otherwise a one-line reason.</summary>
    public static string? MissingDisplayReason(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(x) || !string.IsNullOrWhiteSpace(wayland)) return null;
        return "Korven: no display (DISPLAY and WAYLAND_DISPLAY are not set); run it on a desktop or under xvfb-run.";
    }

    public static string? MissingDisplayReason() => MissingDisplayReason(System.Environment.GetEnvironmentVariable);
}
