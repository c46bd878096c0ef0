/*
 * Generates the demo's shapes as vertex and index arrays. Icosphere and Box compute their own
 * normals, while Cylinder, Cone and Platform only describe a profile that Lathe spins around Y.
 * These solids end in Outward, which settles the winding, so the builders need not care about
 * triangle order. Quad is flat and has its winding written out by hand.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Demo;

/// <summary>
/// Low-poly indexed meshes for the demo scene. Every shape is convex, so each triangle is turned to
/// face away from the centre (cross(b - a, c - a) outward, the engine's front side).
/// </summary>
public static class DemoMeshes
{
    /// <summary>
    /// Starts from the 20 faces of an icosahedron and splits each into four per round, so one
    /// subdivision gives 80 faces and 42 vertices; zero leaves the icosahedron.
    /// </summary>
    public static Mesh Icosphere(int subdivisions, float radius = 0.5f)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // On the unit sphere a position is also its own normal, which is why the same list fills
        // both arrays below.
        for (var i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            var next = new List<int>();
            for (var f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f], b = faces[f + 1], c = faces[f + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all in the parent's winding.
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            faces = next;

            int Mid(int i, int j)
            {
                // Neighbouring faces walk a shared edge in opposite directions; ordering the pair
                // makes both find the same midpoint instead of adding it twice.
                var key = i < j ? (i, j) : (j, i);
                if (mid.TryGetValue(key, out var m)) return m;
                verts.Add(Vector3.Normalize(verts[i] + verts[j]));
                return mid[key] = verts.Count - 1;
            }
        }
        var mesh = new Mesh($"Icosphere {subdivisions}")
        {
            Vertices = verts.Select(v => v * radius).ToArray(),
            Normals = verts.ToArray(),
            Indices = faces.ToArray(),
            SphereRadius = radius,
        };
        return Outward(mesh, Vector3.Zero, recalc: false);
    }

    /// <summary>
    /// Each face has its own four vertices, 24 in all, because corners shared between faces could
    /// not hold a flat normal for each.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = verts.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The product is per component. For size (2, 4, 6), the first corner of the +X
                // face is (1, -1, -1) * (1, 2, 3) = (1, -2, -3).
                verts.Add((n + u * su + v * sv) * h);
                normals.Add(n);
            }
            indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh("Box") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
        return Outward(mesh, Vector3.Zero, recalc: false);
    }

    /// <summary>A surface of revolution around Y from a profile of (radius, height) points; a repeated point makes a crisp edge.</summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments)
    {
        var verts = new List<Vector3>();
        var indices = new List<int>();
        for (var p = 0; p < profile.Count; p++)
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.Tau / segments;
                verts.Add(new Vector3(MathF.Sin(a) * profile[p].X, profile[p].Y, MathF.Cos(a) * profile[p].X));
            }
        var ring = segments;
        for (var p = 0; p + 1 < profile.Count; p++)
        {
            // A repeated point adds a second ring in the same place. Skipping the empty band
            // between them leaves the surfaces on either side with separate vertices, so their
            // normals are not blended.
            if (profile[p] == profile[p + 1]) continue;
            for (var s = 0; s < segments; s++)
            {
                // the ring wraps round, so the seam shares its vertices and shades smoothly
                int a = p * ring + s, b = p * ring + (s + 1) % segments, c = a + ring, d = b + ring;
                // Where the radius is 0, one of the two triangles has no area; Outward leaves it
                // as it is, since its cross product is zero.
                indices.AddRange(new[] { a, b, d, a, d, c });
            }
        }
        var minY = profile.Min(q => q.Y);
        var maxY = profile.Max(q => q.Y);
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Indices = indices.ToArray() };
        // Half the height lies on the axis inside the solid, as Outward needs; the origin would
        // sit on the base.
        return Outward(mesh, new Vector3(0, (minY + maxY) / 2f, 0), recalc: true);
    }

    /// <summary>
    /// The profile runs from the top centre to the bottom centre, with both rims doubled to stay
    /// crisp; the base rests at y = 0.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments) => Lathe("Cylinder", new Vector2[]
    {
        new(0, height), new(radius, height), new(radius, height), new(radius, 0), new(radius, 0), new(0, 0),
    }, segments);

    public static Mesh Cone(float radius, float height, int segments) => Lathe("Cone", new Vector2[]
    {
        new(0, height), new(radius, 0), new(radius, 0), new(0, 0),
    }, segments);

    /// <summary>A round platform with a softly bevelled top edge.</summary>
    public static Mesh Platform(float radius, float height, float bevel, int segments)
    {
        var profile = new List<Vector2> { new(0, height) };
        for (var i = 0; i <= 4; i++)
        {
            // Sweeps a quarter circle in five points, from (radius - bevel, height) on the flat
            // top to (radius, height - bevel) on the side.
            var a = i / 4f * MathF.PI / 2f;
            profile.Add(new Vector2(radius - bevel + MathF.Sin(a) * bevel, height - bevel + MathF.Cos(a) * bevel));
        }
        profile.Add(new Vector2(radius * 0.93f, 0));
        profile.Add(new Vector2(radius * 0.93f, 0));
        profile.Add(new Vector2(0, 0));
        return Lathe("Platform", profile, segments);
    }

    /// <summary>A flat square on XZ facing up.</summary>
    public static Mesh Quad(float size)
    {
        var h = size / 2f;
        // The order 0, 2, 1 makes the cross product point to +Y, matching the normals.
        var mesh = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        return mesh;
    }

    /// <summary>
    /// Expects a convex mesh and a centre inside it; only then does the direction from the centre
    /// to a triangle's centroid tell which side is out.
    /// </summary>
    private static Mesh Outward(Mesh mesh, Vector3 center, bool recalc)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var n = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var centroid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            // Swapping two corners reverses the winding without touching the vertices.
            if (Vector3.Dot(n, centroid - center) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        // Runs after the swaps, so the normals are computed from the final winding.
        if (recalc) mesh.RecalculateNormals();
        else mesh.MarkChanged();
        return mesh;
    }
}
