using System.Diagnostics;
using KORVEN.Desktop.Audio;
using KORVEN.Desktop.Demo;
using KORVEN.Desktop.Platform;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Ui;
using KORVEN.Engine.Core;
using Raylib_cs;

namespace KORVEN.Desktop;

/// <summary>
/// The window around one GameHost. A window frame is: F11 check, begin drawing, host.Frame (which
/// draws the scene at its draw point), optional screenshot of the back buffer, end drawing (present
/// and poll input, timed as device idle), then pacing to the host's target frame rate. Closing the
/// window ends the loop; the host is disposed and saved data flushed before the window closes.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly RenderSampleRecorder _samples = new();
    private readonly FramePacer _pacer = new();
    private bool _windowOpen;

    private DesktopApp(DesktopOptions options) => _options = options;

    public GameHost Host { get; private set; } = null!;
    public SceneRenderer Renderer { get; private set; } = null!;
    public RenderSampleRecorder Samples => _samples;
    public RenderSettings Settings { get; } = new();
    public AudioOutput Audio { get; private set; } = null!;
    public FontSet Fonts { get; private set; } = null!;
    public long FramesRun { get; private set; }

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Opens the window; null (with the reason written to stderr) when it cannot.</summary>
    public static DesktopApp? Open(DesktopOptions options)
    {
        var reason = DisplayProbe.MissingDisplayReason();
        if (reason is not null)
        {
            Console.Error.WriteLine(reason);
            return null;
        }
        var app = new DesktopApp(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.NoMsaa ? 0 : ConfigFlags.Msaa4xHint));
        Raylib.InitWindow(options.Width, options.Height, "Korven");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Korven: the window could not be opened (no usable display or OpenGL 3.3).");
            return null;
        }
        app._windowOpen = true;
        // Escape belongs to the game; only closing the window ends the run
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        try
        {
            app.Start();
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    private void Start()
    {
        Settings.Batching = !_options.NoBatching;
        Settings.Shadows = !_options.NoShadows;
        var hostOptions = _options.Seed is { } seed
            ? new HostOptions { Seed = seed, DataFolder = _options.DataFolder }
            : new HostOptions { DataFolder = _options.DataFolder };
        Host = new GameHost(hostOptions);
        if (Host.Time.TargetFrameRate < 0) Host.Time.TargetFrameRate = 60;
        Audio = AudioOutput.Open(Host.Log);
        foreach (var kind in new[] { "selection", "light", "medium", "failure" })
            Audio.Register(kind, HapticTones.For(kind)!);
        Fonts = FontSet.Load(Path.Combine(AssetsFolder, "Fonts"));
        Renderer = new SceneRenderer(Settings, _samples, Path.Combine(AssetsFolder, "Shaders"));
        Host.Renderer = Renderer;
    }

    /// <summary>Loads the first registered scene, or the demo scene when none is.</summary>
    public void LoadStartScene(Action<GameHost>? register = null)
    {
        register?.Invoke(Host);
        if (Host.Scenes.SceneCount == 0)
        {
            DemoScene.Register(Host);
            var overlay = new DemoOverlay(Fonts);
            Renderer.AfterScene = _ => overlay.Draw();
        }
        Host.Scenes.LoadNow(0);
    }

    /// <summary>Runs until the window closes or the frame budget is spent.</summary>
    public void Run()
    {
        var frames = _options.Frames;
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose())
        {
            var now = Stopwatch.GetTimestamp();
            var delta = _options.FixedStep ? 1f / 60f : Math.Clamp((float)((now - last) / (double)Stopwatch.Frequency), 0f, 0.1f);
            last = now;
            Step(delta, screenshot: frames > 0 && FramesRun + 1 == frames ? _options.ScreenshotPath : null);
            if (frames > 0 && FramesRun >= frames) break;
            if (!_options.FixedStep) _pacer.Wait(Host.Time.TargetFrameRate);
        }
    }

    /// <summary>One window frame.</summary>
    public void Step(float delta, string? screenshot = null)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        Raylib.BeginDrawing();
        Host.Frame(delta);
        FramesRun++;
        if (screenshot is not null)
        {
            Screenshot.Save(screenshot);
            Console.WriteLine($"Korven: wrote {Path.GetFullPath(screenshot)} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, frame {FramesRun})");
        }
        var idle = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _samples.Record(RenderSample.DeviceIdle, Stopwatch.GetTimestamp() - idle);
        _samples.EndFrame();
    }

    public void Dispose()
    {
        if (Host is not null && !Host.IsDisposed)
        {
            try { Host.Preferences.Save(); }
            catch (Exception e) { Host.Log.Exception(e, "saving preferences"); }
            Host.Dispose();
        }
        Renderer?.Dispose();
        Fonts?.Dispose();
        Audio?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
