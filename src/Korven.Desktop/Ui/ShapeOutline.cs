using System.Numerics;

namespace KORVEN.Desktop.Ui;

/// <summary>
/// Outlines of the sprite shapes in draw space (y down), as points around the rect's centre. Every
/// outline is star-shaped about the centre, so a fan from the centre fills it and fills can be clipped
/// triangle by triangle.
/// </summary>
public static class ShapeOutline
{
    public const int MaxPoints = 4 * (CornerSegmentsMax + 1) + 4;
    private const int CornerSegmentsMax = 16;
    private const int CircleSegmentsMax = 96;

    /// <summary>Writes the outline of <paramref name="shape"/> filling the rect; returns the point count.</summary>
    public static int Build(SpriteShape shape, float x, float y, float w, float h, float cornerRadius, Span<Vector2> points)
    {
        switch (shape)
        {
            case SpriteShape.Circle: return Ellipse(x, y, w, h, points);
            case SpriteShape.Star: return Star(x, y, w, h, points);
            case SpriteShape.TriangleUp or SpriteShape.TriangleDown or SpriteShape.TriangleLeft or SpriteShape.TriangleRight:
                return Triangle(shape, x, y, w, h, points);
            case SpriteShape.Rounded when cornerRadius > 0.5f: return Rounded(x, y, w, h, cornerRadius, points);
            default:
                points[0] = new Vector2(x, y);
                points[1] = new Vector2(x + w, y);
                points[2] = new Vector2(x + w, y + h);
                points[3] = new Vector2(x, y + h);
                return 4;
        }
    }

    private static int Rounded(float x, float y, float w, float h, float r, Span<Vector2> points)
    {
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        var segments = Math.Clamp((int)(r / 2.5f), 4, CornerSegmentsMax);
        var n = 0;
        // corners clockwise on screen from the top-left one; each arc runs 90 degrees
        for (var corner = 0; corner < 4; corner++)
        {
            var cx = corner is 0 or 3 ? x + r : x + w - r;
            var cy = corner < 2 ? y + r : y + h - r;
            var start = MathF.PI + corner * MathF.PI / 2f;
            for (var i = 0; i <= segments; i++)
            {
                var a = start + i * (MathF.PI / 2f) / segments;
                points[n++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
        return n;
    }

    private static int Ellipse(float x, float y, float w, float h, Span<Vector2> points)
    {
        var rx = w * 0.5f;
        var ry = h * 0.5f;
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 20, Math.Min(CircleSegmentsMax, points.Length));
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            points[i] = new Vector2(x + rx + MathF.Cos(a) * rx, y + ry + MathF.Sin(a) * ry);
        }
        return segments;
    }

    private static int Star(float x, float y, float w, float h, Span<Vector2> points)
    {
        var c = new Vector2(x + w * 0.5f, y + h * 0.54f);
        var outer = new Vector2(w * 0.5f, h * 0.52f);
        for (var i = 0; i < 10; i++)
        {
            // first point straight up; inner points at 0.45 of the reach look plump, like a game's star
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var k = i % 2 == 0 ? 1f : 0.45f;
            points[i] = c + new Vector2(MathF.Cos(a) * outer.X, MathF.Sin(a) * outer.Y) * k;
        }
        return 10;
    }

    /// <summary>The tip at the middle of one side, the base along the opposite side; clockwise on screen.</summary>
    private static int Triangle(SpriteShape shape, float x, float y, float w, float h, Span<Vector2> points)
    {
        var (tip, left, right) = shape switch
        {
            SpriteShape.TriangleUp => (new Vector2(x + w * 0.5f, y), new Vector2(x + w, y + h), new Vector2(x, y + h)),
            SpriteShape.TriangleDown => (new Vector2(x + w * 0.5f, y + h), new Vector2(x, y), new Vector2(x + w, y)),
            SpriteShape.TriangleLeft => (new Vector2(x, y + h * 0.5f), new Vector2(x + w, y), new Vector2(x + w, y + h)),
            _ => (new Vector2(x + w, y + h * 0.5f), new Vector2(x, y + h), new Vector2(x, y)),
        };
        points[0] = tip;
        points[1] = left;
        points[2] = right;
        return 3;
    }
}
