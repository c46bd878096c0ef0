using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content;

/// <summary>Flat meshes of the form: its surface with square openings, hole rims and plain tiles, all facing up at y = 0.</summary>
public static class FormMeshes
{
    /// <summary>
    /// A <paramref name="width"/> x <paramref name="length"/> rectangle without the given square openings
    /// (centre and side each): the grid of every rectangle and opening edge, minus the cells inside an opening.
    /// </summary>
    public static Mesh SurfaceWithOpenings(string name, float width, float length, IReadOnlyList<(Vector2 Center, float Size)> openings)
    {
        var xs = new SortedSet<float> { -width / 2f, width / 2f };
        var zs = new SortedSet<float> { -length / 2f, length / 2f };
        foreach (var (c, s) in openings)
        {
            xs.Add(c.X - s / 2f); xs.Add(c.X + s / 2f);
            zs.Add(c.Y - s / 2f); zs.Add(c.Y + s / 2f);
        }
        var xa = xs.ToArray();
        var za = zs.ToArray();
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i + 1 < xa.Length; i++)
        for (var j = 0; j + 1 < za.Length; j++)
        {
            var mid = new Vector2((xa[i] + xa[i + 1]) / 2f, (za[j] + za[j + 1]) / 2f);
            if (MathF.Abs(mid.X) > width / 2f || MathF.Abs(mid.Y) > length / 2f) continue;
            if (openings.Any(o => MathF.Abs(mid.X - o.Center.X) < o.Size / 2f && MathF.Abs(mid.Y - o.Center.Y) < o.Size / 2f)) continue;
            Quad(vertices, indices, xa[i], za[j], xa[i + 1], za[j + 1]);
        }
        return Finish(name, vertices, indices);
    }

    /// <summary>A square frame: outer side <paramref name="outer"/>, a square opening of side <paramref name="inner"/>.</summary>
    public static Mesh Frame(string name, float outer, float inner)
    {
        var o = outer / 2f;
        var i = inner / 2f;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        Quad(vertices, indices, -o, -o, o, -i);
        Quad(vertices, indices, -o, i, o, o);
        Quad(vertices, indices, -o, -i, -i, i);
        Quad(vertices, indices, i, -i, o, i);
        return Finish(name, vertices, indices);
    }

    /// <summary>A rectangle from (x0, z0) to (x1, z1).</summary>
    public static Mesh Tile(string name, float x0, float z0, float x1, float z1)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        Quad(vertices, indices, x0, z0, x1, z1);
        return Finish(name, vertices, indices);
    }

    // counter-clockwise seen from above, so the face pushes upwards as a one-sided collider
    private static void Quad(List<Vector3> vertices, List<int> indices, float x0, float z0, float x1, float z1)
    {
        var start = vertices.Count;
        vertices.Add(new Vector3(x0, 0f, z0));
        vertices.Add(new Vector3(x0, 0f, z1));
        vertices.Add(new Vector3(x1, 0f, z1));
        vertices.Add(new Vector3(x1, 0f, z0));
        indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<int> indices) => new(name)
    {
        Vertices = vertices.ToArray(),
        Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
        Uvs = vertices.Select(v => new Vector2(v.X, v.Z)).ToArray(),
        Indices = indices.ToArray(),
    };
}
