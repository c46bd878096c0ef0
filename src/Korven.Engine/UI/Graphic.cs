namespace KORVEN.Engine.UI;

/// <summary>Something a canvas draws. One graphic per object; it is drawn in hierarchy order, so later siblings lie on top.</summary>
public abstract class Graphic : SceneGraph.Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this graphic stops here (and goes to the nearest control above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rect, added with default values when the object has none.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
