/*
 * Starts the real game and checks what DeveloperTools does to it. Two tests drive a headless
 * GameHost by hand, frame by frame, and call ApplyStartOptions or AfterFrameKeys themselves; the
 * overlay test opens a DesktopApp and steps that. Each game saves into its own temporary folder,
 * which is declared before the host or window and therefore disposed after it.
 */
using KORVEN.Content;
using KORVEN.Desktop.Tests.Support;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Testing;

namespace KORVEN.Desktop.Tests;

/// <summary>
/// The window's developer tools on the real game: the keys and start options on a headless host, and
/// the overlay in a window started the way the program starts. One class, so the games never run
/// side by side (the saver's Instance is process-wide).
/// </summary>
public sealed class DeveloperToolsTests
{
    [Fact]
    public void The_start_options_show_the_panel_and_the_overlay_and_F7_shows_and_hides_the_panel()
    {
        using var temp = new TempFolder("korven-devtools-");
        using var host = new GameHost(new HostOptions { DataFolder = temp.Path });
        GameBootstrap.Start(host);
        var panel = ValuesUIDebugger.For(host)!;
        var overlay = host.Scenes.FindObjectOfType<SRPBatcherBenchmark>()!;
        // The button is looked up under the panel's parent, as it sits beside the panel and not
        // inside it.
        var showButton = panel.Transform.Parent!.Find(TuningPanelBuilder.ToggleName)!.GameObject;
        Assert.False(panel.IsActive);
        Assert.False(overlay.m_Enable);
        Assert.False(showButton.ActiveSelf);

        DeveloperTools.ApplyStartOptions(host, DesktopOptions.Parse(new[] { "--tuning", "--overlay" }));
        Assert.True(panel.IsActive);
        Assert.True(overlay.m_Enable);
        Assert.True(showButton.ActiveSelf);

        var input = host.GetSystem<InputSystem>();
        input.FeedKey(Key.F7, true);
        host.Frame(1f / 60f);
        // Called after the frame, in the order the method's name asks for; the frame comes between
        // feeding the key and reading it.
        DeveloperTools.AfterFrameKeys(host);
        Assert.False(panel.IsActive);
        host.Frame(1f / 60f);                 // still held: no second toggle
        DeveloperTools.AfterFrameKeys(host);
        Assert.False(panel.IsActive);
        input.FeedKey(Key.F7, false);
        // Release and press are both fed before one frame. That must count as a new press,
        // although no frame ran with the key up.
        input.FeedKey(Key.F7, true);
        host.Frame(1f / 60f);
        DeveloperTools.AfterFrameKeys(host);
        Assert.True(panel.IsActive);
    }

    [DisplayFact]
    public void The_overlay_made_at_start_up_finds_every_renderer_sample_and_shows_real_figures()
    {
        using var temp = new TempFolder("korven-overlay-");
        var options = DesktopOptions.Parse(new[] { "--overlay", "--data", temp.Path, "--frames", "90" });
        using var app = DesktopApp.Open(options) ?? throw new InvalidOperationException("the window did not open");
        app.LoadStartScene();

        var overlay = app.Host.Scenes.FindObjectOfType<SRPBatcherBenchmark>()!;
        Assert.True(overlay.m_Enable);
        // The pattern fails for a missing recorder as well as an invalid one, and the entry's name
        // tells which sample was not found.
        Assert.All(overlay.recordersList, e => Assert.True(e.recorder is { IsValid: true }, e.name));

        for (var i = 0; i < 80; i++) app.Step(1f / 60f);
        // the UI (coin counter, the overlay's own label) is drawn, counted and timed like the scene
        Assert.True(app.Ui.LastFrame is { Items: > 0, Draws: > 0, Triangles: > 0 }, app.Ui.LastFrame.ToString());
        Assert.True(app.Samples.LastFrameNanoseconds(KORVEN.Desktop.Rendering.RenderSample.UiDraw) > 0, "the UI's draw time was not recorded");

        var label = overlay.StatsLabel;
        Assert.Contains("ms SRP Batcher code path", label);
        // The second line starts with the figure and its unit, so the text before the first 'm' is
        // the number: "1.25ms CPU Rendering time" would give 1.25. It is parsed with the invariant
        // culture so that the machine's locale does not matter.
        var cpu = label.Split('\n')[1];
        Assert.StartsWith("ms CPU Rendering time", cpu[cpu.IndexOf('m')..]);
        Assert.NotEqual(0.0, double.Parse(cpu[..cpu.IndexOf('m')], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Balls_asked_on_the_command_line_stock_every_spawner_and_the_next_level_too()
    {
        using var temp = new TempFolder("korven-balls-");
        using var host = new GameHost(new HostOptions { DataFolder = temp.Path });
        GameBootstrap.Start(host);
        // Searches the scenes anew on each call, so after a level change it reads the spawners
        // present then, inactive ones included.
        int[] Minimums() => host.Scenes.FindObjectsOfType<KORVEN.Balls.BallsSpawner>(includeInactive: true).Select(s => s.minimumBallsOnField).ToArray();
        var loader = host.ProjectContainer.Resolve<KORVEN.Core.LevelsLoader>();

        // asked for right after the start, as the window does, before the first level is in
        DeveloperTools.ApplyStartOptions(host, DesktopOptions.Parse(new[] { "--balls", "1234" }));
        // Waits at most 600 frames, ten seconds of game time, so a level that never loads fails
        // the test instead of hanging it.
        for (var i = 0; i < 600 && loader.ActiveVirtualLevelIndex is null; i++) host.Frame(1f / 60f);
        // Needed before Assert.All, which passes on an empty collection.
        Assert.NotEmpty(Minimums());
        Assert.All(Minimums(), m => Assert.Equal(1234, m));

        var next = (loader.ActiveVirtualLevelIndex ?? 0) + 1;
        // The start options are not applied again: the count given once must also reach the
        // spawners of the level loaded here.
        loader.LoadGameLevel(next);
        for (var i = 0; i < 600 && loader.ActiveVirtualLevelIndex != next; i++) host.Frame(1f / 60f);
        // The wait above also ends when its frames run out, so this confirms that the next level
        // really became active.
        Assert.Equal(next, loader.ActiveVirtualLevelIndex);
        Assert.NotEmpty(Minimums());
        Assert.All(Minimums(), m => Assert.Equal(1234, m));
    }
}
