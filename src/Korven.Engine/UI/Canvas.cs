using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.UI;

/// <summary>
/// The root of a UI tree. Only a canvas with no canvas above it (a root canvas) lays its tree out and
/// is drawn; a canvas below another is laid out like any rect and hides its subtree while disabled.
/// A disabled or inactive root canvas is neither drawn nor pressed.
/// Screen-space canvases cover the window at the scale of their <see cref="CanvasScaler"/> (1 without one);
/// world-space canvases are panels in the scene sized by their own <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : SceneGraph.Component
{
    internal long RegistrationSequence;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Root canvases draw in ascending order (world-space ones before screen-space ones); ties keep the order they were enabled in.</summary>
    public int SortingOrder { get; set; }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Pixels per canvas unit on a window of the given size.</summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
        var scaler = GetComponent<CanvasScaler>();
        return scaler is { Enabled: true } ? scaler.ScaleFactorFor(screenSize) : 1f;
    }

    /// <summary>Pixels per canvas unit at the current window size.</summary>
    public float ScaleFactor => ScaleFactorFor(UILayout.ScreenSizeOf(this));

    /// <summary>Objects in this canvas's tree when it woke: the UI pass's lists hold room for them.</summary>
    internal int ReservedNodes;

    // a panel first shown in play then finds room for its tree
    protected internal override void Awake() => RequireHost.GetSystem<UISystem>().Reserve(this);

    protected internal override void OnEnable() => RequireHost.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisable()
    {
        if ((Host ?? GameObject.LastHost)?.TryGetSystem<UISystem>(out var ui) == true) ui.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if ((Host ?? GameObject.LastHost)?.TryGetSystem<UISystem>(out var ui) == true) ui.Release(this);
    }
}
