using System.Numerics;
using KORVEN.Desktop.Ui;

namespace KORVEN.Desktop.Tests;

public sealed class ShapeOutlineTests
{
    [Theory]
    [InlineData(SpriteShape.Rect, 1f)]
    [InlineData(SpriteShape.Rounded, 0.95f)]
    [InlineData(SpriteShape.Circle, 0.785f)]
    [InlineData(SpriteShape.Star, 0.3f)]
    [InlineData(SpriteShape.TriangleUp, 0.5f)]
    [InlineData(SpriteShape.TriangleDown, 0.5f)]
    [InlineData(SpriteShape.TriangleLeft, 0.5f)]
    [InlineData(SpriteShape.TriangleRight, 0.5f)]
    public void Every_outline_stays_in_its_rect_turns_one_way_round_its_fan_centre_and_covers_its_share(SpriteShape shape, float minShare)
    {
        const float x = 10, y = 20, w = 200, h = 80;
        var points = new Vector2[ShapeOutline.MaxPoints];
        var n = ShapeOutline.Build(shape, x, y, w, h, SpriteShapes.CornerRadius(w, h, 1f), points);
        Assert.InRange(n, 3, points.Length);
        var centre = shape == SpriteShape.Star ? new Vector2(x + w / 2, y + h * 0.54f) : new Vector2(x + w / 2, y + h / 2);
        var area = 0f;
        var sign = 0;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            Assert.InRange(a.X, x - 1e-3f, x + w + 1e-3f);
            Assert.InRange(a.Y, y - 1e-3f, y + h + 1e-3f);
            // each fan triangle from the centre turns the same way: the fan covers the shape once
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            if (MathF.Abs(cross) < 1e-3f) continue;
            var s = MathF.Sign(cross);
            if (sign == 0) sign = s;
            Assert.Equal(sign, s);
            area += MathF.Abs(cross) / 2f;
        }
        Assert.InRange(area / (w * h), minShare - 0.02f, 1.0001f);
    }

    [Fact]
    public void Corners_are_a_third_of_the_short_side_capped_by_the_pixel_scale()
    {
        Assert.Equal(64 * 0.32f, SpriteShapes.CornerRadius(190, 64, 1f), 3);
        Assert.Equal(44f, SpriteShapes.CornerRadius(440, 380, 1f), 3);
        Assert.Equal(88f, SpriteShapes.CornerRadius(880, 760, 2f), 3);
        Assert.True(SpriteShapes.TryParse("Rounded", out var rounded) && rounded == SpriteShape.Rounded);
        Assert.True(SpriteShapes.TryParse(null, out var plain) && plain == SpriteShape.Rect);
        Assert.False(SpriteShapes.TryParse("Sparkle", out _));
    }
}
