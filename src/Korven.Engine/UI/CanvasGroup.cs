using KORVEN.Engine.SceneGraph;
namespace KORVEN.Engine.UI;

/// <summary>
/// Fades and locks a subtree of a canvas: alphas multiply down the tree, and either flag turned off
/// holds for everything below. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : SceneGraph.Component
{
    [DesignerSet] private float _alpha = 1f;

    /// <summary>Opacity in [0, 1]; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, controls below cannot be pressed (presses still stop here).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, presses pass through everything below to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
