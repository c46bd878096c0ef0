using System.Numerics;
using System.Text.Json;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;
using KORVEN.UI;
using KORVEN.Core.Installers;

namespace KORVEN.Core;

/// <summary>
/// Owns the running level. States: loading (behind the screen) -> running (StartLevel) -> ending
/// (AtLevelPreEnded from the form) -> leaving (EndLevel), or running -> loading again (RestartLevel).
/// StartLevel, in order: OnLevelStart, start analytics, HUD reset, camera colour, level-end camera to 0,
/// OnLevelStarted. The level container, level-end camera and form belong to the level spawned last.
/// </summary>
public sealed class LevelManager : Component
{
    public int VirtualLevelID { get; private set; }

    public event Action? OnLevelStart;
    public event Action? OnLevelStarted;
    public event Action? OnLevelEnd;

    private Form? _form;
    private DiContainer? levelContainer;
    private VirtualCamera? _levelEndCam;
    private Transform _formHolder = null!;
    private DiContainer _diContainer = null!;
    private GameManager _gameManager = null!;
    private LevelsLoader _levelsLoader = null!;
    private UI_MainUI _mainUI = null!;
    private Camera _mainCam = null!;
    private DateTime _levelStartTime;
    private GameObject? _levelInstance;
    [Inject] private PlatformServices _services = null!;

    /// <summary>The running level's container; null when the level has no content.</summary>
    public DiContainer? LevelContainer => levelContainer;

    public Form? Form => _form;

    public void Construct(DiContainer diContainer, GameManager gameManager, LevelsLoader levelsLoader, UI_MainUI mainUI,
        [Inject(Id = SceneContextMainInstaller.FormHolderId)] Transform formHolder, Camera mainCam)
    {
        _diContainer = diContainer;
        _gameManager = gameManager;
        _levelsLoader = levelsLoader;
        _mainUI = mainUI;
        _formHolder = formHolder;
        _mainCam = mainCam;
        gameManager.UpdateLevelManagerRef(this);
    }

    public List<GameObject> SpawnLevelPrefab(GameObject levelPrefab)
    {
        var parts = new List<GameObject>();
        var instance = _diContainer.InstantiatePrefab(levelPrefab);
        instance.Transform.SetParent(null);
        parts.Add(instance);
        _levelInstance = instance;
        levelContainer = instance.GetComponent<GameObjectContext>()?.Container;
        if (levelContainer is null) Log.Error($"Level prefab '{levelPrefab.Name}' has no level context: its root carries no installer.");
        _levelEndCam = levelContainer?.TryResolve<GameCameras>()?.LevelEndCam;
        _form = instance.GetComponentInChildren<Form>();
        if (_form is null)
        {
            Log.Error("No Form found in level prefab!");
            return parts;
        }
        _form.Transform.SetParent(_formHolder, worldPositionStays: true);
        _form.Transform.LocalPosition = Vector3.Zero;
        parts.Add(_form.GameObject);
        return parts;
    }

    public void StartLevel(int virtualLevelId)
    {
        VirtualLevelID = virtualLevelId;
        _levelStartTime = RequireHost.WallClock.LocalNow;
        ForgetUnloadedLevel();
        OnLevelStart?.Invoke();
        var name = $"Started_level_{VirtualLevelID}";
        _services.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Start, name);
        _services.EventAnalytics.ReportEvent(name);
        PrepareEndTexts();
        _mainUI.ResetAll();
        if (_levelsLoader.CurrentLevelSO is { } level) _mainCam.BackgroundColor = level.CameraColor;
        if (_levelEndCam is not null) _levelEndCam.Priority = GameCameras.RestPriority;
        OnLevelStarted?.Invoke();
    }

    public void AtLevelPreEnded(bool passedToNextLevel)
    {
        var seconds = SecondsSinceLevelStart();
        PrepareEndTexts();
        ReportWithScore(ProgressionStatus.Complete, _completedName, seconds);
        if (!passedToNextLevel) return;
        var saver = SimpleSaver.For(Host)!;
        saver.LastLevelPassed = VirtualLevelID;
        saver.Save();
        Log.Info(_savedLine);
    }

    // the level end's event name and log line, made as the level starts rather than in the frame it is won
    private int _endTextsLevel = -1;
    private string _completedName = "";
    private string _savedLine = "";

    private void PrepareEndTexts()
    {
        if (_endTextsLevel == VirtualLevelID) return;
        _endTextsLevel = VirtualLevelID;
        _completedName = $"Completed_level_{VirtualLevelID}";
        _savedLine = $"SAVING LAST LEVEL PASSED: {VirtualLevelID}";
    }

    /// <summary>Leaves the finished level for the next one; the argument is not used.</summary>
    public void EndLevel(bool passedToNextLevel)
    {
        _ = passedToNextLevel;
        OnLevelEnd?.Invoke();
        _services.Haptics.Play(HapticPattern.Selection);
        _levelsLoader.LoadGameLevel(Utils.NextVirtualLevelIndex(VirtualLevelID));
    }

    /// <summary>Debug: reloads the running level; reports the restart and saves nothing.</summary>
    public void RestartLevel()
    {
        Log.Warning("Calling DEBUG restart level method!");
        var seconds = SecondsSinceLevelStart();
        ReportWithScore(ProgressionStatus.Undefined, $"Restarted_level_{VirtualLevelID}", seconds);
        _levelsLoader.LoadGameLevel(VirtualLevelID);
    }

    /// <summary>Scores whose event text is made ahead (0 to 599): a score is the level's time in whole seconds.</summary>
    public const int ScoreTextsAhead = 600;

    // made with the manager, behind the first loading screen: the level's end reports one of them
    private readonly NumberedTexts _scoreTexts = new("{\"score\":", 0, ScoreTextsAhead, "}");

    private int SecondsSinceLevelStart() => (int)(RequireHost.WallClock.LocalNow - _levelStartTime).TotalSeconds;

    private void ReportWithScore(ProgressionStatus status, string name, int seconds)
    {
        _services.ProgressionAnalytics.ProgressionEvent(status, name, seconds);
        // the serializer's text of {"score": n}, without its first-run cost in the frame a level ends
        _services.EventAnalytics.ReportEvent(name, _scoreTexts.For(seconds));
    }

    // a level whose asset had no template starts without content: the previous level's objects are gone
    private void ForgetUnloadedLevel()
    {
        if (_levelInstance is null || !(_levelInstance.IsDestroyed || _levelInstance.IsMarkedForDestroy)) return;
        Log.Warning($"Level {VirtualLevelID} starts without level content.");
        _levelInstance = null;
        levelContainer = null;
        _levelEndCam = null;
        _form = null;
    }
}
