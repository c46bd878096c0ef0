/*
 * Opens the real window with the overlay switched on, steps the app, and reads the figures from
 * the overlay's label. The start scene must be loaded before the overlay is looked up, and frames
 * must run before the label is read.
 */
using KORVEN.Desktop.Tests.Support;
using KORVEN.Testing;

namespace KORVEN.Desktop.Tests;

/// <summary>The rendering overlay in the window, started the way the program starts.</summary>
public sealed class OverlayStartupTests
{
    [DisplayFact]
    public void The_overlay_made_at_start_up_finds_every_renderer_sample_and_shows_real_figures()
    {
        using var temp = new TempFolder("korven-overlay-");
        var options = DesktopOptions.Parse(new[] { "--overlay", "--data", temp.Path, "--frames", "90" });
        using var app = DesktopApp.Open(options) ?? throw new InvalidOperationException("the window did not open");
        app.LoadStartScene();

        var overlay = app.Host.Scenes.FindObjectOfType<SRPBatcherBenchmark>()!;
        Assert.True(overlay.m_Enable);
        Assert.All(overlay.recordersList, e => Assert.True(e.recorder is { IsValid: true }, e.name));

        // Stays below the 90 given as --frames.
        for (var i = 0; i < 80; i++) app.Step(1f / 60f);

        var label = overlay.StatsLabel;
        Assert.Contains("ms SRP Batcher code path", label);
        // The second line starts with the number, directly followed by its unit, so cutting at the
        // first 'm' turns "1.25ms CPU..." into 1.25.
        var cpu = label.Split('\n')[1];
        Assert.StartsWith("ms CPU Rendering time", cpu[cpu.IndexOf('m')..]);
        Assert.NotEqual(0.0, double.Parse(cpu[..cpu.IndexOf('m')], System.Globalization.CultureInfo.InvariantCulture));
    }
}
