using System.Numerics;
using KORVEN.Engine.UI;
using Raylib_cs;
using Image = KORVEN.Engine.UI.Image;

namespace KORVEN.Desktop.Ui;

/// <summary>
/// Fills sprite shapes with raylib's immediate triangles, in whatever space the current matrices set
/// up (window pixels, or a world-space canvas's plane), y down. An image's fill is honoured by
/// clipping the shape's fan: to the shown rect for horizontal and vertical fills, to each wedge of
/// the sweep for radial ones. Works from preallocated buffers only.
/// </summary>
public sealed class ShapePainter
{
    private readonly Vector2[] _outline = new Vector2[ShapeOutline.MaxPoints];
    private readonly Vector2[] _radial = new Vector2[Image.MaxRadialFillPoints];

    /// <summary>Triangles emitted since the caller last set it to zero.</summary>
    public int Triangles { get; set; }

    public void Fill(SpriteShape shape, float x, float y, float w, float h, float cornerRadius, Color color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        var n = ShapeOutline.Build(shape, x, y, w, h, cornerRadius, _outline);
        var centre = Centre(shape, x, y, w, h);
        Triangles += n;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < n; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % n];
            Vertex(centre);
            Vertex(b);
            Vertex(a);
        }
        Rlgl.End();
    }

    /// <summary>The shape, of which only the part shown by the image's fill is drawn.</summary>
    public void FillImage(Image image, SpriteShape shape, float x, float y, float w, float h, float cornerRadius, Color color)
    {
        if (image.Type != ImageType.Filled)
        {
            Fill(shape, x, y, w, h, cornerRadius, color);
            return;
        }
        if (w <= 0 || h <= 0 || color.A == 0 || image.FillAmount <= 0) return;
        if (image.FillMethod == FillMethod.Radial360)
        {
            var count = image.RadialFillPolygon(_radial);
            if (count < 3) return;
            Span<Vector2> wedge = stackalloc Vector2[3];
            wedge[0] = ToDraw(_radial[0], x, y, w, h);
            for (var i = 1; i + 1 < count; i++)
            {
                wedge[1] = ToDraw(_radial[i], x, y, w, h);
                wedge[2] = ToDraw(_radial[i + 1], x, y, w, h);
                FillClipped(shape, x, y, w, h, cornerRadius, color, wedge);
            }
            return;
        }
        var area = image.FilledArea();
        Span<Vector2> box = stackalloc Vector2[4];
        // the unit square has v up; draw space has y down
        var x0 = x + area.XMin * w;
        var x1 = x + area.XMax * w;
        var y0 = y + (1f - area.YMax) * h;
        var y1 = y + (1f - area.YMin) * h;
        box[0] = new Vector2(x0, y0);
        box[1] = new Vector2(x1, y0);
        box[2] = new Vector2(x1, y1);
        box[3] = new Vector2(x0, y1);
        FillClipped(shape, x, y, w, h, cornerRadius, color, box);
    }

    private void FillClipped(SpriteShape shape, float x, float y, float w, float h, float cornerRadius, Color color, ReadOnlySpan<Vector2> clip)
    {
        var n = ShapeOutline.Build(shape, x, y, w, h, cornerRadius, _outline);
        var centre = Centre(shape, x, y, w, h);
        Span<Vector2> tri = stackalloc Vector2[3];
        Span<Vector2> piece = stackalloc Vector2[3 + 8];
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < n; i++)
        {
            tri[0] = centre;
            tri[1] = _outline[i];
            tri[2] = _outline[(i + 1) % n];
            var m = Polygon.ClipConvex(tri, clip, piece);
            Triangles += Math.Max(0, m - 2);
            for (var k = 1; k + 1 < m; k++)
            {
                Vertex(piece[0]);
                Vertex(piece[k + 1]);
                Vertex(piece[k]);
            }
        }
        Rlgl.End();
    }

    private static Vector2 Centre(SpriteShape shape, float x, float y, float w, float h) =>
        shape == SpriteShape.Star ? new Vector2(x + w * 0.5f, y + h * 0.54f) : new Vector2(x + w * 0.5f, y + h * 0.5f);

    private static Vector2 ToDraw(Vector2 unit, float x, float y, float w, float h) => new(x + unit.X * w, y + (1f - unit.Y) * h);

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);
}
