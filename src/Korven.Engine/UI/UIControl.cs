using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// A control that takes presses. A press goes to the topmost rect under the pointer that is a control
/// or a graphic taking presses, and from there to the nearest control on that object or above it in the
/// same canvas. The control then owns that pointer until it is released: it gets down, a drag every
/// frame the pointer is held (the press frame included), and up, told whether the pointer was released
/// over it. A control that stops being interactable or reachable while pressed gets a cancel instead.
/// </summary>
public abstract class UIControl : SceneGraph.Component
{
    // Filled by the UI pass each frame for the controls it reaches.
    internal bool GroupAllowsInteraction = true;
    internal long WalkStamp = -1;
    internal UIRect LastScreenRect;
    internal float PixelsPerUnit = 1f;

    private RectTransform? _rect;

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable itself and under its canvas groups (as of the latest UI pass), and active.</summary>
    public bool IsInteractable => Interactable && GroupAllowsInteraction && IsActiveAndEnabled;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal virtual void OnPointerDown(int pointerId, Vector2 screenPosition) { }
    protected internal virtual void OnPointerDrag(int pointerId, Vector2 screenPosition) { }
    protected internal virtual void OnPointerUp(int pointerId, Vector2 screenPosition, bool overThis) { }
    protected internal virtual void OnPointerCancel(int pointerId) { }
}
