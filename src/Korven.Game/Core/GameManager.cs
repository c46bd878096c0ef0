using System.Collections;
using KORVEN.Core.UI;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.Services;

namespace KORVEN.Core;

/// <summary>
/// Drives the start-up. Order (pinned by StartupTests): creation logs and fixes the frame rate;
/// the first frame starts a four-step routine, one step per frame: loading screen opaque,
/// first analytics service, saver and tween capacity and haptics, then the first level request.
/// </summary>
public sealed class GameManager : Component
{
    public const int TargetFrameRate = 60;
    public const int TweenCapacity = 200;
    public const int SequenceCapacity = 200;

    private UI_LoadingScreen _loadingScreen = null!;
    private LevelsLoader _levelsLoader = null!;
    [Inject] private PlatformServices _services = null!;

    /// <summary>The level manager of the main scene loaded last.</summary>
    public LevelManager? LevelManager { get; private set; }

    public void Construct(UI_LoadingScreen loadingScreen, LevelsLoader levelsLoader)
    {
        _loadingScreen = loadingScreen;
        _levelsLoader = levelsLoader;
    }

    public void UpdateLevelManagerRef(LevelManager levelManager) => LevelManager = levelManager;

    protected override void Awake()
    {
        Log.Info("GameManager is starting the application.");
        Time.TargetFrameRate = TargetFrameRate;
    }

    protected override void Start() => StartRoutine(StartupRoutine());

    private IEnumerator StartupRoutine()
    {
        // a failing step is logged and skipped: the start-up always ends on a level
        Step(() =>
        {
            Log.Info("GM is performing ForceFadeIn.");
            _loadingScreen.ForceFadeIn();
        }, "fading the loading screen in");
        yield return null;

        Step(() =>
        {
            StartAnalytics();
            Log.Info("GM loaded analytics.");
        }, "starting analytics");
        yield return null;

        Step(() =>
        {
            var saver = RequireHost.Scenes.FindObjectOfType<SimpleSaver>()
                ?? throw new InvalidOperationException("The start-up needs a SimpleSaver in the loaded scenes, and none was found.");
            saver.Init();
        }, "loading saved progress");
        Step(() => RequireHost.GetSystem<TweenSystem>().SetCapacity(TweenCapacity, SequenceCapacity), "setting the tween capacity");
        Step(() => _services.Haptics.Enabled = true, "switching haptics on");
        yield return null;

        Log.Info("CORE LOADED! ============================");
        StartGame();
    }

    private void Step(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, $"Start-up {what}"); }
    }

    private void StartGame()
    {
        var last = SimpleSaver.For(Host)?.LastLevelPassed;
        var index = last.HasValue ? Utils.NextVirtualLevelIndex(last.Value) : 0;
        try
        {
            _levelsLoader.LoadGameLevel(index);
        }
        catch (Exception e) when (index != 0)
        {
            Log.Exception(e, $"Loading virtual level {index}");
            Log.Error($"Starting from the first level instead of virtual level {index}.");
            _levelsLoader.LoadGameLevel(0);
        }
    }

    private void StartAnalytics() => _services.ProgressionAnalytics.Initialize();
}
