using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>
/// Per-level tweaks after each level start: no shop on the very first level, and the tutorial of the
/// level at real index 1 only on its first play (virtual index 1).
/// </summary>
public sealed class LevelUniqueActions : Component
{
    public const string TutorialTag = "Tutorial";

    public GameObject? shopGameObject;

    private LevelsLoader _levelsLoader = null!;
    private int _realLevelsCount;

    public void Construct(LevelsLoader levelsLoader, SO_BasicSettings basicSettings)
    {
        _levelsLoader = levelsLoader;
        _realLevelsCount = basicSettings.GameLevels.Count;
    }

    protected override void Awake() => _levelsLoader.OnLevelLoadedAndStarted += AtLevelLoadedAndStarted;

    // the loader outlives the main scene; a reloaded scene must not leave this listener behind
    protected override void OnDestroy() => _levelsLoader.OnLevelLoadedAndStarted -= AtLevelLoadedAndStarted;

    private void AtLevelLoadedAndStarted(int virtualLevelIndex)
    {
        shopGameObject?.SetActive(virtualLevelIndex != 0);
        if (virtualLevelIndex != 1 && Utils.VirtualLevelIndexToReal(virtualLevelIndex, _realLevelsCount) == 1)
            RequireHost.Scenes.FindWithTag(TutorialTag)?.SetActive(false);
    }
}
