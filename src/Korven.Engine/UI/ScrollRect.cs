using System.Numerics;
using KORVEN.Engine.Input;

namespace KORVEN.Engine.UI;

/// <summary>
/// A vertical scroll view: its object is the viewport (give it a <see cref="RectMask"/> to clip), and
/// <see cref="Content"/>, a child rect anchored to the viewport's top, moves up and down inside it.
/// A press that reaches the view (not one taken by a control inside it) drags the content; the mouse
/// wheel scrolls it while the mouse is over the viewport. The offset is kept between 0 (top) and the
/// content's overflow, also when the content or the window changes size.
/// </summary>
public sealed class ScrollRect : UIControl
{
    private float _offset;
    private float _dragStartOffset;
    private float _dragStartY;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float VerticalOffset
    {
        get => _offset;
        set => Apply(value);
    }

    /// <summary>How far the content reaches below the viewport; 0 when it fits.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content is null) return 0f;
            var content = Content.GetComponent<VerticalLayoutGroup>() is { FitHeightToChildren: true } group ? group.ContentHeight : Content.Size.Y;
            return MathF.Max(0f, content - RectTransform.Size.Y);
        }
    }

    protected internal override void Update()
    {
        var input = Host!.GetSystem<InputSystem>();
        var wheel = input.ScrollDelta;
        var offset = _offset;
        if (wheel != 0 && LastScreenRect.Contains(input.GetPointer(0).Position)) offset -= wheel * ScrollSensitivity;
        Apply(offset);
    }

    protected internal override void OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        _dragStartOffset = _offset;
        _dragStartY = screenPosition.Y;
    }

    protected internal override void OnPointerDrag(int pointerId, Vector2 screenPosition)
    {
        // dragging up (smaller y on screen) shows what lies below
        var units = (_dragStartY - screenPosition.Y) / MathF.Max(PixelsPerUnit, 1e-3f);
        Apply(_dragStartOffset + units);
    }

    private void Apply(float offset)
    {
        if (float.IsNaN(offset)) offset = 0f;
        _offset = Math.Clamp(offset, 0f, MaxOffset);
        if (Content is { } content) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, _offset);
    }
}
