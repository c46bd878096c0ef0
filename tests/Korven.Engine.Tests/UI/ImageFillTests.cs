/*
 * Image fills are checked as plain geometry, without a scene or a frame. Linear fills are compared
 * with the exact rect they should show. Radial fills come back as a polygon, which is judged by
 * its area and by one point that must lie inside and one outside, so the tests do not depend on
 * the order or number of its corners beyond the first.
 */
using System.Numerics;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class ImageFillTests
{
    // the shown part in the unit square, v up
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 0f, 0f, 1f, 1f)]  // clamped
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -2f, 0f, 0f, 0f, 1f)]
    public void Linear_fills_grow_from_their_origin_edge(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // An amount of 0.3 from the right starts at 1 - 0.3 = 0.7. Amounts outside 0 to 1 are
        // clamped, so -2 gives zero width but keeps the full height.
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };

        Assert.Equal(new UIRect(x, y, w, h), image.FilledArea());
    }

    // points are in the unit square with v up; "clockwise" is as seen on screen
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0.75f, 0.9f, 0.25f, 0.9f)]     // top-right quarter
    [InlineData(FillOrigin.Top, false, 0.25f, 0.25f, 0.9f, 0.75f, 0.9f)]    // top-left quarter
    [InlineData(FillOrigin.Bottom, true, 0.25f, 0.1f, 0.25f, 0.9f, 0.25f)]  // from the bottom towards the left
    [InlineData(FillOrigin.Right, true, 0.5f, 0.5f, 0.1f, 0.5f, 0.9f)]     // lower half
    [InlineData(FillOrigin.Left, true, 0.125f, 0.1f, 0.7f, 0.1f, 0.3f)]    // one eighth, just above the left middle
    [InlineData(FillOrigin.Top, true, 0.75f, 0.1f, 0.1f, 0.1f, 0.9f)]      // all but the top-left quarter
    [InlineData(FillOrigin.Top, true, 1f, 0.01f, 0.99f, 2f, 2f)]
    public void A_radial_fill_covers_the_swept_share_of_the_rect_from_its_origin(FillOrigin origin, bool clockwise, float amount,
        float insideU, float insideV, float outsideU, float outsideV)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount };
        Span<Vector2> points = stackalloc Vector2[Image.MaxRadialFillPoints];

        var n = image.RadialFillPolygon(points);
        var polygon = points[..n].ToArray();

        Assert.Equal(new Vector2(0.5f, 0.5f), polygon[0]);
        // The turns used are multiples of an eighth, where the share of the angle equals the share
        // of the square's area. One eighth from the left middle is the triangle (0.5, 0.5), (0,
        // 0.5), (0, 1), with area 0.5 * 0.5 / 2 = 0.125.
        Assert.Equal(amount, Area(polygon), 4);
        Assert.True(Inside(polygon, new Vector2(insideU, insideV)), "point that should be filled");
        Assert.False(Inside(polygon, new Vector2(outsideU, outsideV)), "point that should be empty");
    }

    [Fact]
    public void An_empty_radial_fill_has_no_points_and_a_short_buffer_is_refused()
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0f };

        Assert.Equal(0, image.RadialFillPolygon(new Vector2[Image.MaxRadialFillPoints]));
        // The amount is still zero here, so the buffer length is checked even when no point would
        // be written.
        var e = Assert.Throws<ArgumentException>(() => image.RadialFillPolygon(new Vector2[3]));
        Assert.Contains("7 points", e.Message);
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area. The sign depends on the winding, which differs between clockwise and anticlockwise
    /// fills, so it is dropped.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2;
    }

    /// <summary>
    /// Even-odd test: a ray from q towards larger X flips the result at each edge it crosses. An
    /// edge counts only if its ends lie on different sides of q.Y, which also keeps the division
    /// from meeting a level edge.
    /// </summary>
    private static bool Inside(Vector2[] p, Vector2 q)
    {
        var inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > q.Y) != (p[j].Y > q.Y) && q.X < (p[j].X - p[i].X) * (q.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }
}
