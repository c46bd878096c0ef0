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
        if (!OperatingSystem.IsLinux()) return;
        var reason = DisplayProbe.MissingDisplayReason(name => name switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(present, reason is null);
        if (!present) Assert.DoesNotContain('\n', reason!);
    }
}
