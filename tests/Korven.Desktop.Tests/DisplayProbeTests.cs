/*
 * Feeds the display probe chosen DISPLAY and WAYLAND_DISPLAY values through a lookup. A null
 * reason means a display was found; null, empty and blank values count as none.
 */
using KORVEN.Desktop.Platform;

namespace KORVEN.Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_there_when_X_or_Wayland_names_one(string? x, string? wayland, bool present)
    {
        // elsewhere the desktop always has a display
        var expected = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? present : true;
        var reason = DisplayProbe.MissingDisplayReason(name => name switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(expected, reason is null);
        // A reason, when there is one, must stay on a single line.
        if (!expected) Assert.DoesNotContain('\n', reason!);
    }
}
