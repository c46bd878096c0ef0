using System.Numerics;
using KORVEN.Desktop.Ui;

namespace KORVEN.Desktop.Tests;

public sealed class PolygonTests
{
    private static readonly Vector2[] Square = { new(0, 0), new(4, 0), new(4, 4), new(0, 4) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_triangle_is_cut_to_the_part_inside_a_box_of_either_winding(bool reverseBox)
    {
        var box = reverseBox ? Square.Reverse().ToArray() : Square;
        // a right triangle (area 18) sticking out past x = 4 and y = 4: 11.5 of it lies inside
        var tri = new Vector2[] { new(1, 0), new(7, 0), new(1, 6) };
        Span<Vector2> output = stackalloc Vector2[8];
        var n = Polygon.ClipConvex(tri, box, output);
        Assert.InRange(n, 3, 7);
        Assert.Equal(11.5f, MathF.Abs(Polygon.SignedArea(output[..n])) / 2f, 3);
        foreach (var p in output[..n])
        {
            Assert.InRange(p.X, -1e-4f, 4.0001f);
            Assert.InRange(p.Y, -1e-4f, 4.0001f);
        }
    }

    [Fact]
    public void Shapes_that_miss_or_are_flat_give_nothing_and_a_shape_inside_comes_back_whole()
    {
        Span<Vector2> output = stackalloc Vector2[8];
        Assert.Equal(0, Polygon.ClipConvex(new Vector2[] { new(5, 5), new(6, 5), new(5, 6) }, Square, output));
        Assert.Equal(0, Polygon.ClipConvex(new Vector2[] { new(1, 1), new(2, 2), new(3, 3) }, Square, output));
        Assert.Equal(0, Polygon.ClipConvex(new Vector2[] { new(1, 1), new(2, 1), new(1, 2) }, new Vector2[] { new(0, 0), new(1, 1), new(2, 2) }, output));

        var inside = new Vector2[] { new(1, 1), new(2, 1), new(1, 2) };
        var n = Polygon.ClipConvex(inside, Square, output);
        Assert.Equal(3, n);
        Assert.Equal(Polygon.SignedArea(inside), Polygon.SignedArea(output[..n]), 4);
    }
}
