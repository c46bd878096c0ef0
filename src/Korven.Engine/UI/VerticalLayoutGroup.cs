using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// Stacks the active child rects of its object from the top down, in hierarchy order: each child is
/// stretched to the group's width less the side padding and keeps its own height (its size delta's y),
/// with <see cref="Spacing"/> between children. With <see cref="FitHeightToChildren"/> the group's own
/// height becomes the stack's (padding included), so it can serve as a scroll view's content. The UI
/// pass arranges a group before it lays out the group's rect, every frame; <see cref="Arrange"/> does
/// the same at once.
/// </summary>
public sealed class VerticalLayoutGroup : SceneGraph.Component
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Sets the group's own height to that of its stacked children.</summary>
    public bool FitHeightToChildren { get; set; }

    /// <summary>Height of the stack, padding included, as of the last arrangement.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Same padding on every side.</summary>
    public VerticalLayoutGroup SetPadding(float all)
    {
        PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = all;
        return this;
    }

    public void Arrange()
    {
        var y = PaddingTop;
        var placed = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (placed > 0) y += Spacing;
            var height = rt.SizeDelta.Y;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
            rt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
            y += height;
            placed++;
        }
        ContentHeight = y + PaddingBottom;
        if (FitHeightToChildren && GetComponent<RectTransform>() is { } own)
            own.SizeDelta = new Vector2(own.SizeDelta.X, ContentHeight);
    }
}
