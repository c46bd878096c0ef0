using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Flow;

/// <summary>Sits in a level template and records what the loader says while the level is created.</summary>
public sealed class LevelProbe : Component
{
    private LevelsLoader _loader = null!;

    public SO_Level? LevelAtAwake;
    public int? ActiveAtAwake = -1;
    public int? NeededAtAwake = -1;

    public void Construct(LevelsLoader loader) => _loader = loader;

    protected override void Awake()
    {
        LevelAtAwake = _loader.CurrentLevelSO;
        ActiveAtAwake = _loader.ActiveVirtualLevelIndex;
        NeededAtAwake = _loader.NeededVirtualLevelIndex;
    }
}
