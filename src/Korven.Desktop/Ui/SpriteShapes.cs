namespace KORVEN.Desktop.Ui;

/// <summary>
/// Sprite names the content uses, drawn as vector outlines: no sprite is a plain rect, "Rounded" a
/// rect with round corners, "Circle" an ellipse filling the rect, "Star" a five-pointed star,
/// "TriangleUp" / "Down" / "Left" / "Right" a triangle filling the rect and pointing that way (icons' arrows).
/// </summary>
public static class SpriteShapes
{
    public static bool TryParse(string? sprite, out SpriteShape shape)
    {
        switch (sprite)
        {
            case null or "" or "Square" or "UISprite": shape = SpriteShape.Rect; return true;
            case "Rounded" or "RoundedRect" or "Background": shape = SpriteShape.Rounded; return true;
            case "Circle" or "Knob": shape = SpriteShape.Circle; return true;
            case "Star": shape = SpriteShape.Star; return true;
            case "TriangleUp": shape = SpriteShape.TriangleUp; return true;
            case "TriangleDown": shape = SpriteShape.TriangleDown; return true;
            case "TriangleLeft": shape = SpriteShape.TriangleLeft; return true;
            case "TriangleRight": shape = SpriteShape.TriangleRight; return true;
            default: shape = SpriteShape.Rect; return false;
        }
    }

    /// <summary>Corner radius of a rounded rect: a third of its short side, capped so big cards keep a soft edge.</summary>
    public static float CornerRadius(float width, float height, float pixelScale) =>
        MathF.Min(MathF.Min(width, height) * 0.32f, 44f * MathF.Max(pixelScale, 0.01f));
}
