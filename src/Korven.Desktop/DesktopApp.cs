using System.Diagnostics;
using KORVEN.Desktop.Audio;
using KORVEN.Desktop.Demo;
using KORVEN.Desktop.Platform;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Ui;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.Services;
using Raylib_cs;

namespace KORVEN.Desktop;

/// <summary>
/// The window around one GameHost. A window frame is: the window's input fed to the host's input
/// model, begin drawing, host.Frame (which polls input once more and then draws the scene and the UI
/// at its draw point), the F11 check, optional screenshot of the back buffer, end drawing (present and
/// poll input, timed as device idle), then pacing to the host's target frame rate, polling input
/// while it waits. Closing the window or the game's quit ends the loop; saved data is flushed and the
/// host disposed before the window closes.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly RenderSampleRecorder _samples = new();
    private readonly FramePacer _pacer = new();
    private readonly InputFeeder _inputFeeder = new();
    private InputSystem _input = null!;
    private Action _pollInput = null!;
    private bool _windowOpen;

    private DesktopApp(DesktopOptions options) => _options = options;

    public GameHost Host { get; private set; } = null!;
    public SceneRenderer Renderer { get; private set; } = null!;
    public RenderSampleRecorder Samples => _samples;
    public RenderSettings Settings { get; } = new();
    public AudioOutput Audio { get; private set; } = null!;
    public FontSet Fonts { get; private set; } = null!;
    public UiRenderer Ui { get; private set; } = null!;

    /// <summary>The game's content when the game was started (null for the demo).</summary>
    public GameContent? Content { get; private set; }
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
        if (!OpenWindow(options, msaa: !options.NoMsaa)) return null;
        app.GlRenderer = GlDriverProbe.Renderer();
        if (!options.NoMsaa && !options.ForceMsaa && GlDriverProbe.IsSoftware(app.GlRenderer))
        {
            // multisampling on a software rasteriser halves the frame rate; the window keeps its
            // multisampled buffer (raylib cannot reopen one), but draws one sample per pixel
            GlDriverProbe.DisableMultisampling();
            app._msaaNote = $"software OpenGL ({app.GlRenderer}): multisampling is off (--msaa keeps it)";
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

    private static bool OpenWindow(DesktopOptions options, bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Korven");
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine("Korven: the window could not be opened (no usable display or OpenGL 3.3).");
        return false;
    }

    /// <summary>The OpenGL driver's name (GL_RENDERER), when it could be read.</summary>
    public string? GlRenderer { get; private set; }

    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool Msaa => !_options.NoMsaa && _msaaNote is null;

    private string? _msaaNote;

    private void Start()
    {
        Settings.Shadows = !_options.NoShadows;
        Settings.Multisampled = Msaa;
        // a jump to a level or a bench must not write over the player's progress: it plays on a scratch save unless told where
        var dataFolder = _options.DataFolder
            ?? (_options.StartLevel is not null || _options.BenchPlay ? Directory.CreateTempSubdirectory("korven-level-").FullName : null);
        // live play steps physics on worker threads; a fixed-step run (--frames) stays repeatable
        var threaded = !_options.FixedStep;
        var hostOptions = new HostOptions
        {
            Seed = _options.Seed ?? new HostOptions().Seed,
            DataFolder = dataFolder,
            DeterministicPhysics = !threaded,
            MultiThreadedPhysics = threaded,
        };
        Host = new GameHost(hostOptions);
        // balls are spheres: their contacts need no extra points while nothing else moves
        Host.Physics.AuxiliaryContactPointsOnlyForNonSpheres = threaded;
        AttachLogs();
        if (_msaaNote is not null) Host.Log.Info(_msaaNote);
        if (Host.Time.TargetFrameRate < 0) Host.Time.TargetFrameRate = 60;
        Host.GetSystem<RenderPipeline>().BatchingEnabled = !_options.NoBatching;
        _input = Host.GetSystem<InputSystem>();
        _input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Audio = AudioOutput.Open(Host.Log);
        SoundBank.RegisterAll(Audio);
        Host.GetSystem<PlatformServices>().UseDesktop(Audio);
        Fonts = FontSet.Load(Path.Combine(AssetsFolder, "Fonts"));
        Renderer = new SceneRenderer(Settings, _samples, Path.Combine(AssetsFolder, "Shaders"));
        Ui = new UiRenderer(Fonts, Renderer);
        Renderer.AfterScene = Ui.Draw;
        _pollInput = () => _inputFeeder.PollAndFeed(_input);
        Host.Renderer = new InputPollingRenderer(Renderer, _pollInput);
    }

    /// <summary>
    /// Starts the game (its settings from content/, the host's desktop services with this window's
    /// audio), or the engine's demo scene when the options ask for it.
    /// </summary>
    public void LoadStartScene()
    {
        if (_options.Demo)
        {
            DemoScene.Register(Host);
            Host.Scenes.LoadNow(0);
            return;
        }
        Content = GameBootstrap.Start(Host);
        if (_options.StartLevel is { } level) StartAtLevel(level);
        if (_options.Autopilot || _options.BenchPlay)
        {
            var pilot = Host.Scenes.FindObjectOfType<KORVEN.Autopilot>(includeInactive: true)
                ?? throw new InvalidOperationException("--autopilot was asked for, but the main scene has no Autopilot.");
            pilot.Enabled = true;
            pilot.pressNextLevel = true;
        }
        DeveloperTools.ApplyStartOptions(Host, _options);
    }

    /// <summary>The developer's jump: the save (a scratch one, see the options) says the levels before were passed.</summary>
    private static void StartAtLevel(int level)
    {
        var saver = KORVEN.Core.SimpleSaver.Instance
            ?? throw new InvalidOperationException("--level was asked for, but the game has no saver.");
        saver.LastLevelPassed = level >= 2 ? level - 2 : null;
    }

    /// <summary>Bytes allocated on this thread by the last window frame.</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    private long LastFrameAllocatedBytesBefore { get; set; }

    /// <summary>Runs until the window closes or the frame budget is spent.</summary>
    public void Run()
    {
        var frames = _options.Frames;
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Host.QuitRequested)
        {
            var now = Stopwatch.GetTimestamp();
            var delta = _options.FixedStep ? 1f / 60f : Math.Clamp((float)((now - last) / (double)Stopwatch.Frequency), 0f, 0.1f);
            last = now;
            var atVictory = _options.ShotAtVictory && VictoryShown();
            Step(delta, screenshot: atVictory || (frames > 0 && FramesRun + 1 == frames) ? _options.ScreenshotPath : null);
            if (atVictory || (frames > 0 && FramesRun >= frames)) break;
            if (!_options.FixedStep) _pacer.Wait(Host.Time.TargetFrameRate, _pollInput);
        }
    }

    private KORVEN.UI.UI_MainUI? _mainUI;
    private int _victoryFrames;

    /// <summary>Whether the victory panel has been up for half a second, its entrance played.</summary>
    private bool VictoryShown()
    {
        _mainUI ??= Host.Scenes.FindObjectOfType<KORVEN.UI.UI_MainUI>();
        _victoryFrames = _mainUI is { IsDestroyed: false } ui && ui.winUI.ActiveInHierarchy ? _victoryFrames + 1 : 0;
        return _victoryFrames >= 30;
    }

    /// <summary>One window frame.</summary>
    public void Step(float delta, string? screenshot = null)
    {
        LastFrameAllocatedBytesBefore = LastFrameAllocatedBytes;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _inputFeeder.FeedAfterPoll(_input);
        if (_options.VictoryAtFrame > 0 && FramesRun + 1 == _options.VictoryAtFrame) ShowVictory();
        if (_options.PauseAtFrame > 0 && FramesRun + 1 == _options.PauseAtFrame) Pause();
        Raylib.BeginDrawing();
        Host.Frame(delta);
        // the frame's latched keys: raylib's own pressed flag is spoilt by the polls inside the frame
        if (_input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        DeveloperTools.AfterFrameKeys(Host);
        FramesRun++;
        if (screenshot is not null) SaveScreenshot(screenshot);
        var idle = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _samples.Record(RenderSample.DeviceIdle, Stopwatch.GetTimestamp() - idle);
        _samples.EndFrame();
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    /// <summary>Why the asked-for screenshot could not be written; null when it was (or none was asked for).</summary>
    public string? ScreenshotError { get; private set; }

    private void SaveScreenshot(string path)
    {
        // a bad path is the caller's mistake, not a crash: say so, and the run still ends and saves as usual
        try
        {
            Screenshot.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotError = $"could not write the screenshot '{path}': {e.Message}";
            Console.Error.WriteLine($"Korven: {ScreenshotError}");
            return;
        }
        Console.WriteLine($"Korven: wrote {Path.GetFullPath(path)} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, frame {FramesRun}, " +
            $"{LastFrameAllocatedBytesBefore} bytes allocated by the frame before)");
    }

    private void ShowVictory()
    {
        if (Host.Scenes.FindObjectOfType<KORVEN.UI.UI_MainUI>() is { } ui) ui.ShowWinUI();
        else Host.Log.Warning("--victory-at: the loaded scene has no main UI to show the victory panel on.");
    }

    /// <summary>Where this run's log file is; null when the data folder could not hold one.</summary>
    public string? LogPath => _logFile?.Path;

    private FileLogSink? _logFile;

    // stderr shows what needs attention (everything with --verbose); the file keeps everything
    private void AttachLogs()
    {
        Host.Log.AddSink(new ConsoleLogSink(_options.Verbose ? LogLevel.Info : LogLevel.Warning));
        _logFile = FileLogSink.TryOpen(Path.Combine(Host.DataFolder, LogFileName), out var problem);
        if (_logFile is not null) Host.Log.AddSink(_logFile);
        else Host.Log.Warning($"Could not open the log file in '{Host.DataFolder}' ({problem}); logging to stderr only.");
    }

    public const string LogFileName = "korven.log";

    private bool? _exitSaved;

    /// <summary>
    /// The last save: written and waited for, once; a failure is logged like any other save's.
    /// False when progress could not be saved.
    /// </summary>
    public bool SaveOnExit()
    {
        if (_exitSaved is { } done) return done;
        try
        {
            if (SimpleSaver.Instance is { } saver && saver.Host == Host)
            {
                saver.SaveAndWait();
                _exitSaved = !saver.SavesFailing;
            }
            else
            {
                Host.Preferences.Save();
                Host.Preferences.Flush();
                _exitSaved = Host.Preferences.LastSave.Succeeded;
            }
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, "Saving on exit");
            _exitSaved = false;
        }
        return _exitSaved.Value;
    }

    private void Pause()
    {
        if (Host.Scenes.FindObjectOfType<KORVEN.UI.UI_PauseMenu>() is { } menu) menu.Pause();
        else Host.Log.Warning("--pause-at: the loaded scene has no pause menu.");
    }

    public void Dispose()
    {
        if (Host is not null && !Host.IsDisposed)
        {
            SaveOnExit();
            Host.Dispose();
        }
        Ui?.Dispose();
        Renderer?.Dispose();
        Fonts?.Dispose();
        Audio?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
        _logFile?.Dispose();
    }
}
