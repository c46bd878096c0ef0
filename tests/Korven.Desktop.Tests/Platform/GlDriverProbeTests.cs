using KORVEN.Desktop.Platform;

namespace KORVEN.Desktop.Tests.Platform;

public sealed class GlDriverProbeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7)", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_gpus_by_their_renderer_name(string? renderer, bool software) =>
        Assert.Equal(software, GlDriverProbe.IsSoftware(renderer));

    [Fact]
    public void Msaa_can_be_kept_on_a_software_driver_from_the_command_line()
    {
        Assert.True(DesktopOptions.Parse(new[] { "--msaa" }).ForceMsaa);
        Assert.False(DesktopOptions.Parse(Array.Empty<string>()).ForceMsaa);
    }
}
