/*
 * Generates capsule and wheel meshes from sines and cosines, collecting vertices, normals and
 * triangle indices in lists that are copied into a new Mesh. Both methods repeat the first column
 * of vertices after a full turn, so a quad reaches its neighbour without wrapping the index.
 * Triangles run counter-clockwise seen from outside, and a change to a direction or an index order
 * has to keep that. Segment and ring counts must be at least 1, since the angles divide by them.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content.Player;

/// <summary>Smooth primitives for the stickman, his boots and the hoverboard.</summary>
public static class PlayerShapes
{
    /// <summary>
    /// A capsule hanging from the origin down -Y: <paramref name="length"/> between the centres of its
    /// round ends. A length of 0 is a sphere.
    /// </summary>
    public static Mesh Capsule(string name, float radius, float length, int segments = 12, int rings = 6)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // rows from the top pole to the bottom pole; the upper half sits at y = 0, the lower at -length
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        // With 6 rings, r = 3 gives 45 degrees, so that row has its height and its radius both at
        // 0.707 of the capsule's radius.
        for (var r = 0; r <= rings; r++)
        {
            var a = MathF.PI / 2f * r / rings; // 0 at the pole
            rows.Add((MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(a), MathF.Sin(a)));
        }
        // Counts down so the rows carry on from equator to bottom pole. The quads between the two
        // equator rows form the straight side; at length 0 those rows coincide and the quads have
        // no area.
        for (var r = rings; r >= 0; r--)
        {
            var a = MathF.PI / 2f * r / rings;
            rows.Add((-length - MathF.Cos(a) * radius, MathF.Sin(a) * radius, -MathF.Cos(a), MathF.Sin(a)));
        }
        foreach (var (y, rad, ny, nr) in rows)
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(phi), 0f, -MathF.Sin(phi));
                vertices.Add(new Vector3(dir.X * rad, y, dir.Z * rad));
                normals.Add(Vector3.Normalize(new Vector3(dir.X * nr, ny, dir.Z * nr)));
            }
        var stride = segments + 1;
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var s = 0; s < segments; s++)
            {
                // b lies straight below a. A pole row is a single point, so one triangle of each
                // quad there has no area.
                var a = r * stride + s;
                var b = a + stride;
                indices.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        return new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>A closed cylinder along X (a wheel), centred on the origin.</summary>
    public static Mesh Wheel(string name, float radius, float width, int segments = 16)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var h = width / 2f;
        // Vertices go in as pairs, -h then h, so column s starts at index 2s.
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            vertices.Add(new Vector3(-h, n.Y * radius, n.Z * radius)); normals.Add(n);
            vertices.Add(new Vector3(h, n.Y * radius, n.Z * radius)); normals.Add(n);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            indices.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        // The end discs need their own vertices because their normals point along X, not outwards
        // from the axle.
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(side * h, 0f, 0f)); normals.Add(new Vector3(side, 0f, 0f));
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                vertices.Add(new Vector3(side * h, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
                normals.Add(new Vector3(side, 0f, 0f));
            }
            // The same turn looks reversed from the -X side, so that disc swaps its last two
            // indices.
            for (var s = 0; s < segments; s++)
                if (side > 0) indices.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
                else indices.AddRange(new[] { centre, centre + 2 + s, centre + 1 + s });
        }
        return new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }
}
