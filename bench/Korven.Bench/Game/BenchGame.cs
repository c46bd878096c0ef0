using KORVEN.Balls;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Bench.Game;

/// <summary>
/// The shipped game on a headless host, started as the window starts it, with the autopilot playing
/// and every level's spawner keeping <see cref="Balls"/> balls on the field. Errors are counted, so a
/// bench that broke the game says so.
/// </summary>
public sealed class BenchGame : IDisposable
{
    private readonly TempFolder _data = new("korven-bench-");
    private readonly CountingSink _sink = new();

    /// <param name="windowPhysics">Physics as the window steps it in live play (worker threads, regular
    /// solver, auxiliary contacts only for non-spheres where the engine has that rule), not the
    /// deterministic single thread of headless runs.</param>
    /// <param name="services">Sets the host's services before the game starts (the recording ones otherwise).</param>
    public BenchGame(int balls, bool zeroFades = false, int seed = 12345, bool windowPhysics = false, Action<GameHost>? services = null)
    {
        Balls = balls;
        Host = new GameHost(new HostOptions { Seed = seed, DataFolder = _data.Path, DeterministicPhysics = !windowPhysics, MultiThreadedPhysics = windowPhysics });
        if (windowPhysics) typeof(KORVEN.Engine.Physics.PhysicsWorld).GetProperty("AuxiliaryContactPointsOnlyForNonSpheres")?.SetValue(Host.Physics, true);
        Host.Log.AddSink(_sink);
        Timer = Host.GetSystem<StepTimer>();
        Host.GetSystem<StepTimerClose>();
        var content = GameContent.Load();
        if (zeroFades)
        {
            content.BasicSettings.LoadingScreenFadeInDuration = 0;
            content.BasicSettings.LoadingScreenFadeOutDuration = 0;
        }
        services?.Invoke(Host);
        GameBootstrap.Start(Host, content);
        Loader = Host.ProjectContainer.Resolve<LevelsLoader>();
        Loader.OnLevelLoadedAndStarted += _ => StockSpawners();
        StockSpawners();
        MainUI = Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        Host.Scenes.FindObjectOfType<Autopilot>(includeInactive: true)!.Enabled = true;
    }

    public GameHost Host { get; }
    public int Balls { get; }
    public StepTimer Timer { get; }
    public LevelsLoader Loader { get; }
    public UI_MainUI MainUI { get; }
    public int Errors => _sink.Errors;

    /// <summary>What the game logged during the latest frames since <see cref="ClearFrameLog"/> (to say what a slow frame did).</summary>
    public string FrameLog => string.Join(" | ", _sink.Frame);

    public void ClearFrameLog() => _sink.Frame.Clear();
    public string? FirstError => _sink.First;

    public bool Won => MainUI.winUI.ActiveSelf;

    public bool Playing(int level) => Loader.ActiveVirtualLevelIndex == level && !Host.ProjectContainer.Resolve<KORVEN.Core.UI.UI_LoadingScreen>().canvas.Enabled;

    public void PressNext() => MainUI.winUI.GetComponentInChildren<Button>()!.Click();

    private void StockSpawners()
    {
        foreach (var spawner in Host.Scenes.FindObjectsOfType<BallsSpawner>(includeInactive: true)) spawner.minimumBallsOnField = Balls;
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }

    private sealed class CountingSink : ILogSink
    {
        public int Errors;
        public string? First;

        public readonly List<string> Frame = new();

        public void Write(LogLevel level, string message)
        {
            if (Frame.Count < 6) Frame.Add(message.Length > 60 ? message[..60] : message);
            if (level < LogLevel.Error) return;
            Errors++;
            First ??= message;
        }
    }
}
