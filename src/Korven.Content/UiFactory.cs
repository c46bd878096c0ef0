/*
 * Turns the repeated steps of making a UI object into single calls that the panel builders chain.
 * ScreenCanvas makes a root that belongs to no scene yet, so the caller has to add it. Image and
 * Label place themselves through Rect, and StretchedImage through Stretched, then set their
 * component's look. Children are drawn in creation order, so call order decides what covers what.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>Small helpers for building UI trees in code.</summary>
public static class UiFactory
{
    public static (GameObject Go, Canvas Canvas) ScreenCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<RectTransform>().Stretch();
        return (go, canvas);
    }

    /// <summary>
    /// Both anchors get the same point, so size is the real size and position is the offset from
    /// that point. With anchor (0.5, 1), height 56 and y -34, a centred rect covers 6 to 62 below
    /// the parent's top.
    /// </summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretched(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>An image filling its parent.</summary>
    public static Image StretchedImage(GameObject parent, string name, Color color, string? sprite = null)
    {
        var image = Stretched(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.SpriteName = sprite;
        return image;
    }

    /// <summary>
    /// A null sprite is passed on as it is, for shapes that need no named sprite.
    /// </summary>
    public static Image Image(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, string? sprite = null)
    {
        var image = Rect(parent, name, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.SpriteName = sprite;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color,
        Vector2 anchor, Vector2 size, Vector2 position, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(parent, name, anchor, size, position).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
