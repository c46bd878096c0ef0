using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent rect (the nearest rect or root canvas above it).
/// Layout space is canvas units with y up: anchor (0, 0) is the parent's bottom-left corner and (1, 1)
/// its top-right. The anchors span a region of the parent; <see cref="SizeDelta"/> is added to that
/// region's size; the pivot, a point of this rect in its own 0..1 space, sits at the anchors'
/// point under the pivot plus <see cref="AnchoredPosition"/>. The object's transform scale (x, y)
/// scales the rect and everything below it about the pivot, so scale tweens show on UI as well.
/// Rects are resolved from the current window size each time they are asked for.
/// </summary>
public sealed class RectTransform : SceneGraph.Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rect's size in its layout space (before any scale).</summary>
    public Vector2 Size => UILayout.Resolve(GameObject).Frame.Rect.Size;

    /// <summary>Where this rect lies in the root canvas's units (y up); for world-space canvases, in the canvas object's local units.</summary>
    public UIRect CanvasRect => UILayout.Resolve(GameObject).Frame.CanvasRect;

    /// <summary>Where this rect lies on the window in pixels (origin top-left, y down); meaningless on world-space canvases.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var r = UILayout.Resolve(GameObject);
            return UILayout.CanvasToScreen(r.Frame.CanvasRect, r.Scale, r.ScreenSize.Y);
        }
    }

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent rect exactly.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>A window point in the layout space of this rect's parent (the space <see cref="SetPivotPosition"/> takes).</summary>
    public Vector2 ScreenToParentLayout(Vector2 screenPoint)
    {
        var provider = UILayout.FrameProviderAbove(GameObject);
        var r = provider is null ? UILayout.Resolve(GameObject) : UILayout.Resolve(provider);
        if (provider is null) return new Vector2(screenPoint.X, r.ScreenSize.Y - screenPoint.Y);
        return r.Frame.FromCanvas(UILayout.ScreenToCanvas(screenPoint, r.Scale, r.ScreenSize.Y));
    }

    /// <summary>Moves the rect so its pivot lands on a point of the parent's layout space, whatever the anchors.</summary>
    public void SetPivotPosition(Vector2 parentLayoutPoint)
    {
        var provider = UILayout.FrameProviderAbove(GameObject);
        var parentRect = provider is null
            ? new UIRect(0, 0, UILayout.ScreenSizeOf(this).X, UILayout.ScreenSizeOf(this).Y)
            : UILayout.Resolve(provider).Frame.Rect;
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        AnchoredPosition = parentLayoutPoint - (anchorMin + (anchorMax - anchorMin) * Pivot);
    }
}
