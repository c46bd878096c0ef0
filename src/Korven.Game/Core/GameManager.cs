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
        Log.Info("GM is performing ForceFadeIn.");
        _loadingScreen.ForceFadeIn();
        yield return null;

        StartAnalytics();
        Log.Info("GM loaded analytics.");
        yield return null;

        var saver = RequireHost.Scenes.FindObjectOfType<SimpleSaver>()
            ?? throw new InvalidOperationException("The start-up needs a SimpleSaver in the loaded scenes, and none was found.");
        saver.Init();
        RequireHost.GetSystem<TweenSystem>().SetCapacity(TweenCapacity, SequenceCapacity);
        _services.Haptics.Enabled = true;
        yield return null;

        Log.Info("CORE LOADED! ============================");
        StartGame();
    }

    private void StartGame()
    {
        var last = SimpleSaver.Instance!.LastLevelPassed;
        _levelsLoader.LoadGameLevel(last.HasValue ? last.Value + 1 : 0);
    }

    private void StartAnalytics() => _services.ProgressionAnalytics.Initialize();
}
