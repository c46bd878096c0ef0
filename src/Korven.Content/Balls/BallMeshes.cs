/*
 * Builds the ball mesh by splitting the faces of an icosahedron and pushing each new vertex out to
 * the unit sphere. Sphere works on unit vectors throughout and applies the radius only when it
 * fills the arrays, since Midpoint normalises to length 1 and the same vectors serve as normals.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content.Balls;

/// <summary>
/// The ball's mesh: an indexed icosphere with smooth normals. One subdivision (80 triangles) keeps a
/// field of a few hundred balls cheap to draw and still reads as round at ball size.
/// </summary>
public static class BallMeshes
{
    public static Mesh Sphere(float radius, int subdivisions = 1, string name = "Ball")
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var vertices = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < vertices.Count; i++) vertices[i] = Vector3.Normalize(vertices[i]);
        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var s = 0; s < subdivisions; s++)
        {
            // Shared within one pass so that neighbouring faces reuse an edge's midpoint: the
            // first pass adds 30 vertices to the 12, not 60.
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<int>(faces.Count * 4);
            for (var f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f], b = faces[f + 1], c = faces[f + 2];
                var ab = Midpoint(vertices, midpoints, a, b);
                var bc = Midpoint(vertices, midpoints, b, c);
                var ca = Midpoint(vertices, midpoints, c, a);
                // Three corner triangles and the middle one, all wound like the parent, so each
                // pass turns 20 faces into 80, then 320.
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            faces = next;
        }
        var positions = new Vector3[vertices.Count];
        var normals = new Vector3[vertices.Count];
        var uvs = new Vector2[vertices.Count];
        for (var i = 0; i < vertices.Count; i++)
        {
            var n = vertices[i];
            positions[i] = n * radius;
            normals[i] = n;
            // Longitude runs from 0 to 1 around Y, and latitude from 0 at the top to 1 at the
            // bottom.
            uvs[i] = new Vector2(0.5f + MathF.Atan2(n.Z, n.X) / (2f * MathF.PI), 0.5f - MathF.Asin(n.Y) / MathF.PI);
        }
        var mesh = new Mesh(name) { Vertices = positions, Normals = normals, Uvs = uvs, Indices = faces.ToArray(), SphereRadius = radius };
        // a small ball's shadow is a few texels of the shadow map: the bare icosahedron casts it (20 triangles)
        if (subdivisions > 0) mesh.ShadowMesh = Sphere(radius, 0, name + "Shadow");
        return mesh;
    }

    private static int Midpoint(List<Vector3> vertices, Dictionary<(int, int), int> cache, int a, int b)
    {
        // Two faces walk their common edge in opposite directions, so the smaller index goes first
        // to give both the same key.
        var key = a < b ? (a, b) : (b, a);
        if (cache.TryGetValue(key, out var index)) return index;
        vertices.Add(Vector3.Normalize((vertices[a] + vertices[b]) / 2f));
        cache[key] = vertices.Count - 1;
        return vertices.Count - 1;
    }
}
