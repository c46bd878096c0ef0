using KORVEN.Core;
using KORVEN.Engine;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN;

/// <summary>
/// The form's coloured planes: hidden during play, faded in at level end, each in the level colour its
/// entry in <see cref="colors"/> names (by value, so LevelColor1 is entry 1 of the level's list).
/// A plane without an entry, or whose colour the list lacks, is logged and left hidden.
/// </summary>
public sealed class PaintPlanes : Component
{
    public const string DissolveProperty = "_Dissolve";
    public const float FadeDuration = 1.5f;

    public List<Renderer> renderers = new();
    public List<Enums.LevelColor> colors = new();
    public GameObject? shadowsRendererHolder;
    public Material? shadowMaterial;

    [Inject] private LevelsLoader _levelsLoader = null!;

    private readonly List<Renderer> _shadowRenderers = new();

    protected override void Awake()
    {
        foreach (var plane in renderers)
        {
            plane.ShadowCasting = false;
            plane.Enabled = false;
            // each plane's own material is made now, behind the loading screen, not in the level-end frame
            plane.Material?.SetFloat(DissolveProperty, 0f);
        }
        if (shadowsRendererHolder is null) return;
        shadowsRendererHolder.Transform.LocalPosition = new System.Numerics.Vector3(0f, -0.01f, 0f);
        // the holder's own renderer and those of its active children
        Hierarchy.CollectActive(shadowsRendererHolder, _shadowRenderers);
        foreach (var shadow in _shadowRenderers) shadow.SharedMaterial = shadowMaterial;
        if (shadowMaterial is not null && _levelsLoader.CurrentLevelSO is { } level)
            shadowMaterial.Color = level.PoolShadowColor1;
    }

    public void FadeIn(IReadOnlyList<Color> planesColorsByLevelColors)
    {
        var tweens = RequireHost.Tweens();
        for (var i = 0; i < renderers.Count; i++)
        {
            var plane = renderers[i];
            if (i >= colors.Count || (int)colors[i] < 0 || (int)colors[i] >= planesColorsByLevelColors.Count)
            {
                Log.Error(i >= colors.Count
                    ? $"Paint plane '{plane.Name}' (index {i}) of '{Name}' has no colour entry; it stays hidden."
                    : $"Paint plane '{plane.Name}' (index {i}) of '{Name}' asks for colour {colors[i]}, which the level's {planesColorsByLevelColors.Count} colours lack; it stays hidden.");
                continue;
            }
            plane.Enabled = true;
            var material = plane.Material;
            if (material is null) continue;
            material.Color = planesColorsByLevelColors[(int)colors[i]];
            material.SetFloat(DissolveProperty, 0f);
            tweens.MaterialFloat(material, DissolveProperty, 1f, FadeDuration).SetTarget(this);
        }
    }
}
