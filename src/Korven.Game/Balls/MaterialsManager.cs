using KORVEN.Core;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls;

/// <summary>
/// One ball material per entry of the current level's colour list, rebuilt at every level start;
/// a colour's integer value indexes the list directly (Unknown is the first entry).
/// </summary>
public sealed class MaterialsManager : Component
{
    public Material ballMaterial = new("Toon", "Ball");

    private List<Material> _ballsMaterials = new();
    private LevelsLoader _levelsLoader = null!;
    private LevelManager _levelManager = null!;

    public void Construct(LevelsLoader levelsLoader, LevelManager levelManager)
    {
        _levelsLoader = levelsLoader;
        _levelManager = levelManager;
        _levelManager.OnLevelStart += RecreateAllMaterials;
    }

    internal IReadOnlyList<Material> BallsMaterials => _ballsMaterials;

    protected override void OnDestroy()
    {
        if (_levelManager is not null) _levelManager.OnLevelStart -= RecreateAllMaterials;
    }

    public Material GetBallMat(Enums.LevelColor color) => _ballsMaterials[(int)color];

    public Color GetColorByColorEnum(Enums.LevelColor color)
    {
        var level = _levelsLoader.CurrentLevelSO ?? throw new InvalidOperationException($"The colour of {color} was asked before any level was loaded.");
        return level.LevelColors[(int)color];
    }

    /// <summary>Runs as the level-start subscriber only (tests call it directly).</summary>
    internal void RecreateAllMaterials()
    {
        Log.Info("Recreating materials");
        // the old materials are left to the engine's release of assets nothing references
        _ballsMaterials.Clear();
        var level = _levelsLoader.CurrentLevelSO ?? throw new InvalidOperationException("Ball materials were asked to rebuild before any level was loaded.");
        var colors = level.LevelColors;
        for (var i = 0; i < colors.Count; i++)
        {
            var material = ballMaterial.Copy($"Ball level color [{i}]");
            material.Color = colors[i];
            material.RenderQueue = 2007;
            _ballsMaterials.Add(material);
        }
    }
}
