using System.Collections;
using KORVEN.Core.Settings;
using KORVEN.Core.UI;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core;

/// <summary>
/// Changes levels behind the loading screen. A change, in order (pinned by LevelFlowTests):
/// fade-in; destroy the old level's objects and release unused assets; set CurrentLevelSO and
/// instantiate the new template; StartLevel; OnLevelLoadedAndStarted; fade-out.
/// A request made while a change is under way replaces the pending one: only one load routine runs,
/// and a request that arrives after the routine took its level is loaded next, still behind the screen.
/// </summary>
public sealed class LevelsLoader : Component
{
    private SO_BasicSettings _basicSettings = null!;
    private UI_LoadingScreen _loadingScreen = null!;
    private GameManager _gameManager = null!;
    private DiContainer _diContainer = null!;
    private SO_Level? _neededLevelSO;
    private List<GameObject>? levelPrefabParts;
    private bool _waitingForFadeIn;
    private bool _loadInProgress;
    private Routine? _loadRoutine;

    public int? ActiveVirtualLevelIndex { get; private set; }
    public int? NeededVirtualLevelIndex { get; private set; }
    public SO_Level? CurrentLevelSO { get; internal set; }

    public event Action<int>? OnLevelLoadedAndStarted;

    /// <summary>The objects of the loaded level (its instance and its form); null when none is loaded.</summary>
    public IReadOnlyList<GameObject>? LevelPrefabParts => levelPrefabParts;

    public void Construct(GameManager gameManager, SO_BasicSettings basicSettings, UI_LoadingScreen loadingScreen, DiContainer diContainer)
    {
        _gameManager = gameManager;
        _basicSettings = basicSettings;
        _loadingScreen = loadingScreen;
        _diContainer = diContainer;
    }

    public void LoadGameLevel(int virtualLevelIndex)
    {
        NeededVirtualLevelIndex = virtualLevelIndex;
        var real = Utils.VirtualLevelIndexToReal(virtualLevelIndex, _basicSettings.GameLevels.Count);
        _neededLevelSO = _basicSettings.GameLevels[real];
        // the running routine picks the new request up itself
        if (IsLoading) return;
        FadeAndLoad();
    }

    // the handle is still unset while the routine's first segment runs inside StartRoutine
    private bool IsLoading => _loadInProgress && (_loadRoutine is null || _loadRoutine.IsRunning);

    private void FadeAndLoad()
    {
        if (!_waitingForFadeIn)
        {
            _waitingForFadeIn = true;
            _loadingScreen.OnFadeInDone += LoadLevelWhenFadeInIsDone;
        }
        _loadingScreen.FadeIn(false);
    }

    private void LoadLevelWhenFadeInIsDone()
    {
        _loadingScreen.OnFadeInDone -= LoadLevelWhenFadeInIsDone;
        _waitingForFadeIn = false;
        _loadRoutine = null;
        _loadInProgress = true;
        _loadRoutine = StartRoutine(IE_LoadLevelWhenFadeInIsDone());
    }

    private IEnumerator IE_LoadLevelWhenFadeInIsDone()
    {
        do
        {
            yield return UnloadActiveGameLevel();
            LoadNeededGameLevel();
            var index = ActiveVirtualLevelIndex!.Value;
            RequireLevelManager().StartLevel(index);
            OnLevelLoadedAndStarted?.Invoke(index);
        }
        while (NeededVirtualLevelIndex.HasValue);
        _loadInProgress = false;
        _loadingScreen.FadeOut();
    }

    private IEnumerator UnloadActiveGameLevel()
    {
        yield return UnloadActiveLevelPrefab();
        CurrentLevelSO = null;
        ActiveVirtualLevelIndex = null;
    }

    private IEnumerator UnloadActiveLevelPrefab()
    {
        if (levelPrefabParts is null) yield break;
        foreach (var part in levelPrefabParts) part.Destroy();
        levelPrefabParts = null;
        yield return RequireHost.Scenes.UnloadUnusedAssets();
    }

    private void LoadNeededGameLevel()
    {
        var level = _neededLevelSO!;
        CurrentLevelSO = level;
        LoadLevelPrefab(level.LevelPrefab);
        ActiveVirtualLevelIndex = NeededVirtualLevelIndex;
        NeededVirtualLevelIndex = null;
        _neededLevelSO = null;
    }

    private void LoadLevelPrefab(GameObject? levelPrefab)
    {
        Log.Info("Spawning level prefab...");
        if (levelPrefab is null)
        {
            Log.Error("Level prefab is null! Check your levels settings!");
            return;
        }
        try
        {
            levelPrefabParts = RequireLevelManager().SpawnLevelPrefab(levelPrefab);
        }
        catch (Exception e)
        {
            // a broken template must not leave the screen opaque for good: the level starts empty
            Log.Exception(e, $"Spawning level prefab '{levelPrefab.Name}'");
        }
    }

    private LevelManager RequireLevelManager() => _gameManager.LevelManager
        ?? throw new InvalidOperationException("A level was to be loaded, but no main scene has handed its LevelManager to the GameManager.");

    protected override void OnDestroy()
    {
        if (_loadingScreen is not null) _loadingScreen.OnFadeInDone -= LoadLevelWhenFadeInIsDone;
    }
}
