using System.Collections;
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.Core.Installers;

namespace KORVEN;

/// <summary>
/// One per level: places the level's island dressing, paints island and props when the level is won,
/// and gives the island back its own colours when the level goes. The island belongs to the main scene,
/// so its material is the one thing outside the level this component changes; it is restored on
/// destruction only, never mid-level.
/// </summary>
public sealed class Environment : Component
{
    public const string BaseColorProperty = "_BaseColor";
    public const string ShadowColorProperty = "_SColor";
    public const float IslandPaintDuration = 2f;
    public const float PropPaintInterval = 0.05f;

    private static readonly Vector3 PropPunch = new(0.2f);

    /// <summary>Designer textures of the painted island; the game logic does not read them.</summary>
    public string? coloredBaseMap;
    public string? coloredBaseMapShadows;
    public Material? coloredPropsMaterial;
    public List<Renderer> renderers = new();

    private Color _startColorMain;
    private Color _startColorShadow;
    private Renderer? _islandRenderer;
    private LevelsLoader _levelsLoader = null!;

    public void Construct([Inject(Id = SceneContextMainInstaller.IslandRendererId)] Renderer islandRenderer, LevelsLoader levelsLoader)
    {
        _islandRenderer = islandRenderer;
        _levelsLoader = levelsLoader;
    }

    protected override void Awake()
    {
        if (_levelsLoader.CurrentLevelSO?.EnvironmentPrefab is { } prefab)
            RequireHost.Instantiate(prefab, Transform);
        renderers.Clear();
        Hierarchy.CollectActive(GameObject, renderers);
        if (IslandMaterial is { } island)
        {
            _startColorMain = island.GetColor(BaseColorProperty);
            _startColorShadow = island.GetColor(ShadowColorProperty);
        }
    }

    protected override void OnDestroy()
    {
        if (_islandRenderer is null || _islandRenderer.IsDestroyed || IslandMaterial is not { } island) return;
        island.SetColor(BaseColorProperty, _startColorMain);
        island.SetColor(ShadowColorProperty, _startColorShadow);
    }

    // the island's own material copy, made on first use and kept by the island across levels
    private Material? IslandMaterial => _islandRenderer?.Material;

    public void PaintIsland()
    {
        if (IslandMaterial is not { } island || _levelsLoader.CurrentLevelSO is not { } level) return;
        _paintedIsland = island;
        _paintedMain = level.IslandColor;
        _paintedShadow = level.IslandShadowColor;
        RequireHost.Tweens().Value(0f, 1f, IslandPaintDuration, _paintIslandStep).SetTarget(this);
    }

    // the paint's colours are kept here and its setter made with the component, so painting makes no closure
    private Material? _paintedIsland;
    private Color _paintedMain;
    private Color _paintedShadow;
    private readonly Action<float> _paintIslandStep;

    public Environment()
    {
        _paintIslandStep = PaintIslandStep;
        _paint = new KeptRoutine(this, IE_Paint);
    }

    private void PaintIslandStep(float t)
    {
        if (_paintedIsland is not { } island) return;
        t = Math.Clamp(t, 0f, 1f);
        island.SetColor(BaseColorProperty, Color.Lerp(_startColorMain, _paintedMain, t));
        island.SetColor(ShadowColorProperty, Color.Lerp(_startColorShadow, _paintedShadow, t));
    }

    public void PaintProps() => _paint.Start();

    // kept: the props' paint runs at every level end
    private readonly WaitForSeconds _propWait = Wait.Seconds(PropPaintInterval);
    private readonly KeptRoutine _paint;

    private IEnumerator IE_Paint()
    {
        var wait = _propWait;
        while (true)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (renderer.IsDestroyed) continue;
                renderer.Material = coloredPropsMaterial;
                renderer.Transform.DoPunchScale(PropPunch, 0.75f, 3, 0.1f);
                yield return wait;
            }
            yield return Wait.EndOfRun;
        }
    }
}
