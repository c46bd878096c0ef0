namespace KORVEN.Desktop.Ui;

/// <summary>The outlines the window draws for an image's sprite name.</summary>
public enum SpriteShape
{
    Rect,
    Rounded,
    Circle,
    Star,
    TriangleUp,
    TriangleDown,
    TriangleLeft,
    TriangleRight,
}
