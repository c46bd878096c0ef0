using KORVEN.Engine.Injection;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Core;

/// <summary>
/// Owns and drives one game. Every frame runs, in this order (pinned by FrameOrderTests):
/// 1. time: scaled delta = unscaled delta x time scale; the clock advances;
/// 2. physics steps while the accumulator holds a fixed step (at most MaxPhysicsStepsPerFrame):
///    pending Starts, FixedUpdate, systems' BeforeSimulation (tweens on the step), simulation,
///    trigger enter / stay / exit, routines waiting for a step;
/// 3. systems' AfterInput: the input system latches what the window fed it, then UI presses;
/// 4. pending Starts, Update, routines waiting for a frame / seconds / a condition, systems' AfterFrame (tweens);
/// 5. LateUpdate, then systems' Late (virtual cameras);
/// 6. the GUI pass, then the renderer (window only);
/// 7. end of frame: deferred destruction, scene loads, systems' EndOfFrame.
/// Within each phase systems run in the order of <see cref="SystemOrder"/> (GameHost.Systems.cs).
/// There is no static state: two hosts run side by side in one process.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private double _accumulator;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Time = new GameTime { FixedDeltaTime = Options.FixedDeltaTime };
        Random = new RandomSource(Options.Seed);
        WallClock = Options.WallClock ?? new SystemWallClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        ProjectContainer = new DiContainer(this, null, "project");
        DataFolder = Options.DataFolder ?? DefaultDataFolder();
        CreateFacilities();
        CreateEngineSystems();
    }

    public HostOptions Options { get; }
    public Logger Log { get; } = new();

    /// <summary>Off unless a bench or a test turns it on: which calls of a frame allocated.</summary>
    public AllocationTrace AllocationTrace { get; } = new();
    public GameTime Time { get; }
    public RandomSource Random { get; }
    public IWallClock WallClock { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>The root container; lives for the whole run.</summary>
    public DiContainer ProjectContainer { get; }

    /// <summary>Where saved data and service logs are written.</summary>
    public string DataFolder { get; }

    /// <summary>The window's renderer; setting it tells the renderer at once (<see cref="IFrameRenderer.AttachedTo"/>).</summary>
    public IFrameRenderer? Renderer
    {
        get => _renderer;
        set
        {
            _renderer = value;
            value?.AttachedTo(this);
        }
    }

    private IFrameRenderer? _renderer;

    internal Lifecycle Lifecycle { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The game asked to end the run; the window closes after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) Log.Info("Quit requested.");
        QuitRequested = true;
    }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Korven");

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
        Time.BeginFrame(unscaledDelta);

        _accumulator += Time.FrameDeltaTime;
        var steps = 0;
        var fixedDt = Time.FixedDeltaTime;
        while (_accumulator + 1e-9 >= fixedDt && steps < Options.MaxPhysicsStepsPerFrame)
        {
            _accumulator -= fixedDt;
            steps++;
            PhysicsStep(fixedDt);
        }
        if (steps == Options.MaxPhysicsStepsPerFrame && _accumulator > fixedDt) _accumulator = 0;

        foreach (var system in _systemsSnapshot) Guard(system, static (s, _) => s.AfterInput(), 0f);

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Routines.AfterFrame();
        var dt = Time.FrameDeltaTime;
        foreach (var system in _systemsSnapshot) Guard(system, static (s, d) => s.AfterFrame(d), dt);

        Lifecycle.RunLateUpdate();
        foreach (var system in _systemsSnapshot) Guard(system, static (s, d) => s.Late(d), dt);

        Lifecycle.RunGui();
        Renderer?.Draw(this);

        var mark = AllocationTrace.Begin();
        Lifecycle.ProcessDestroyQueue();
        AllocationTrace.End(mark, "destroy queue");
        mark = AllocationTrace.Begin();
        Scenes.ProcessPendingLoad();
        AllocationTrace.End(mark, "scene load");
        Routines.Compact();
        foreach (var system in _systemsSnapshot) Guard(system, static (s, _) => s.EndOfFrame(), 0f);
    }

    private void PhysicsStep(float dt)
    {
        Time.InPhysicsStep = true;
        try
        {
            Lifecycle.FlushStarts();
            Lifecycle.RunFixedUpdate();
            foreach (var system in _systemsSnapshot) Guard(system, static (s, d) => s.BeforeSimulation(d), dt);
            SimulatePhysics(dt);
            Time.CountPhysicsStep();
            Routines.AfterPhysicsStep();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void Guard(HostSystem system, Action<HostSystem, float> call, float dt)
    {
        var mark = AllocationTrace.Begin();
        try { call(system, dt); }
        catch (Exception e) { Log.Exception(e, system.GetType().Name); }
        AllocationTrace.End(mark, "system", system);
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed delta (1/60 s unless given).</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of frames of a fixed unscaled delta; the game clock moves by
    /// that times the time scale.
    /// </summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / delta - 1e-6);
        RunFrames(frames, delta);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(delta);
        }
        return condition();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Scenes.UnloadAll();
        DisposeFacilities();
        // queued saves land before the host (and often its data folder) goes away
        Preferences.Flush();
        // last: unloading the scenes may still report to them
        GetSystem<Services.PlatformServices>().DisposeServices();
        IsDisposed = true;
    }
}
