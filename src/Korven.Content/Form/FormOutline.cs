using System.Numerics;
using KORVEN.Content.Levels;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content;

/// <summary>
/// The convex outline of a form on the ground (x, z), counter-clockwise in x-z, and the flat meshes
/// cut to it: the pool below the form and the paint-plane tiles, so a rounded or oval form shows no
/// square corner.
/// </summary>
public static class FormOutline
{
    public const int CornerSegments = 8;
    public const int OvalSegments = 48;

    /// <summary>The outline grown by <paramref name="margin"/> on every side.</summary>
    public static List<Vector2> Points(FormShape shape, Vector2 size, float cornerRadius, float margin = 0f)
    {
        var hx = size.X / 2f + margin;
        var hz = size.Y / 2f + margin;
        var points = new List<Vector2>();
        switch (shape)
        {
            case FormShape.Oval:
                for (var i = 0; i < OvalSegments; i++)
                {
                    var a = 2f * MathF.PI * i / OvalSegments;
                    points.Add(new Vector2(MathF.Cos(a) * hx, MathF.Sin(a) * hz));
                }
                break;
            case FormShape.Rounded:
                var r = Math.Clamp(cornerRadius + margin, 0f, MathF.Min(hx, hz));
                var corners = new[] { new Vector2(hx - r, hz - r), new Vector2(-hx + r, hz - r), new Vector2(-hx + r, -hz + r), new Vector2(hx - r, -hz + r) };
                for (var c = 0; c < 4; c++)
                for (var i = 0; i <= CornerSegments; i++)
                {
                    var a = MathF.PI / 2f * (c + (float)i / CornerSegments);
                    points.Add(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
                break;
            default:
                points.Add(new Vector2(hx, -hz));
                points.Add(new Vector2(hx, hz));
                points.Add(new Vector2(-hx, hz));
                points.Add(new Vector2(-hx, -hz));
                break;
        }
        return points;
    }

    /// <summary>Whether a point lies inside (or on) the counter-clockwise convex outline.</summary>
    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if (Cross(b - a, p - a) < -1e-5f) return false;
        }
        return true;
    }

    /// <summary>The part of the rectangle (x0, z0)-(x1, z1) inside the outline (Sutherland-Hodgman; both convex).</summary>
    public static List<Vector2> ClipRectangle(IReadOnlyList<Vector2> outline, float x0, float z0, float x1, float z1)
    {
        var poly = new List<Vector2> { new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1) };
        for (var i = 0; i < outline.Count && poly.Count > 0; i++)
        {
            var a = outline[i];
            var edge = outline[(i + 1) % outline.Count] - a;
            var input = poly;
            poly = new List<Vector2>();
            for (var k = 0; k < input.Count; k++)
            {
                var p = input[k];
                var q = input[(k + 1) % input.Count];
                var dp = Cross(edge, p - a);
                var dq = Cross(edge, q - a);
                if (dp >= 0f) poly.Add(p);
                if ((dp >= 0f) != (dq >= 0f)) poly.Add(p + (q - p) * (dp / (dp - dq)));
            }
        }
        return poly;
    }

    /// <summary>A flat convex polygon at y = 0 facing up, as a fan.</summary>
    public static Mesh Polygon(string name, IReadOnlyList<Vector2> points)
    {
        var vertices = points.Select(p => new Vector3(p.X, 0f, p.Y)).ToArray();
        var indices = new List<int>();
        for (var i = 1; i + 1 < points.Count; i++) indices.AddRange(new[] { 0, i + 1, i });
        return Flat(name, vertices, indices);
    }

    /// <summary>A flat ring at y = 0 facing up, between two radii.</summary>
    public static Mesh Ring(string name, float outer, float inner, int segments = 40)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices.Add(d * outer);
            vertices.Add(d * inner);
        }
        for (var i = 0; i < segments; i++)
        {
            int o0 = 2 * i, i0 = o0 + 1, o1 = 2 * ((i + 1) % segments), i1 = o1 + 1;
            indices.AddRange(new[] { o0, i0, o1, o1, i0, i1 });
        }
        return Flat(name, vertices.ToArray(), indices);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // every triangle turned so that cross(b - a, c - a) points up, the face the engine draws and collides with
    private static Mesh Flat(string name, Vector3[] vertices, List<int> indices)
    {
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var a = vertices[indices[t]];
            if (Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a).Y < 0f)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        return new Mesh(name)
        {
            Vertices = vertices,
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(),
            Uvs = vertices.Select(v => new Vector2(v.X, v.Z)).ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
