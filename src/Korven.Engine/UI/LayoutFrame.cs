using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// A node's own rect in its layout space, and the axis-aligned map from that space to root canvas units
/// (the product of the scales above it). Children are laid out in the same space as the node's rect.
/// </summary>
internal readonly struct LayoutFrame
{
    public readonly UIRect Rect;
    public readonly Vector2 Scale;
    public readonly Vector2 Offset;

    public LayoutFrame(UIRect rect, Vector2 scale, Vector2 offset)
    {
        Rect = rect;
        Scale = scale;
        Offset = offset;
    }

    public static LayoutFrame Root(UIRect rect) => new(rect, Vector2.One, Vector2.Zero);

    public Vector2 ToCanvas(Vector2 local) => local * Scale + Offset;

    public Vector2 FromCanvas(Vector2 canvas) => new(Div(canvas.X - Offset.X, Scale.X), Div(canvas.Y - Offset.Y, Scale.Y));

    public UIRect CanvasRect => UIRect.FromCorners(ToCanvas(Rect.Min), ToCanvas(Rect.Max));

    /// <summary>Lays a child out against this frame's rect, then applies the child's own scale about its pivot.</summary>
    public LayoutFrame Child(RectTransform rt, Vector2 localScale)
    {
        var p = Rect;
        var anchorMin = p.Min + rt.AnchorMin * p.Size;
        var anchorMax = p.Min + rt.AnchorMax * p.Size;
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var pivotPos = anchorMin + (anchorMax - anchorMin) * rt.Pivot + rt.AnchoredPosition;
        var min = pivotPos - size * rt.Pivot;
        var rect = new UIRect(min.X, min.Y, size.X, size.Y);
        return new LayoutFrame(rect, Scale * localScale, Scale * (pivotPos - localScale * pivotPos) + Offset);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
