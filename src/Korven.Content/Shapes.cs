/*
 * Generates a box, a disc and a rounded plate as vertex, normal and index arrays in a new Mesh.
 * Triangles run counter-clockwise seen from the side their normal points to. Corners are shared
 * within a flat face but repeated where two faces meet, which keeps those edges sharp. The plate
 * takes its outline from IslandMesh, so its corner count and shape follow that class.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content;

/// <summary>Small procedural meshes for level dressing and stand-ins.</summary>
public static class Shapes
{
    /// <summary>A box of full size <paramref name="size"/> centred on the origin, with flat faces.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // Adds one face with four vertices of its own. Multiplying a unit axis by h picks the half
        // size along it: for size (2, 4, 6) the +X face has its centre at (1, 0, 0) and its first
        // corner at (1, -2, 3).
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var centre = normal * h;
            var start = vertices.Count;
            vertices.Add(centre - u * h - v * h);
            vertices.Add(centre + u * h - v * h);
            vertices.Add(centre + u * h + v * h);
            vertices.Add(centre - u * h + v * h);
            for (var i = 0; i < 4; i++) normals.Add(normal);
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        // u x v = normal keeps every face counter-clockwise from outside
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>A flat disc facing up.</summary>
    public static Mesh Disc(string name, float radius, int segments = 32)
    {
        // Entry 0 is the centre and keeps its default of zero; the rim starts at entry 1.
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        normals[0] = Vector3.UnitY;
        for (var i = 0; i < segments; i++)
        {
            // The negative angle makes the rim run counter-clockwise seen from above, so the
            // triangles face up.
            var a = -2f * MathF.PI * i / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            normals[i + 1] = Vector3.UnitY;
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + i;
            // The modulo closes the rim: with 32 segments, i = 31 leads back to vertex 1.
            indices[i * 3 + 2] = 1 + (i + 1) % segments;
        }
        return new Mesh(name) { Vertices = vertices, Normals = normals, Indices = indices };
    }

    /// <summary>A thin rounded-rectangle plate facing up, its top at y = 0.</summary>
    public static Mesh RoundedPlate(string name, float width, float length, float thickness)
    {
        var n = IslandMesh.Segments;
        var vertices = new List<Vector3> { Vector3.Zero };
        var normals = new List<Vector3> { Vector3.UnitY };
        var indices = new List<int>();
        for (var i = 0; i < n; i++)
        {
            vertices.Add(IslandMesh.Outline(i, width / 2, length / 2, 0));
            normals.Add(Vector3.UnitY);
        }
        // Fans out from the centre, which faces up as long as the outline runs counter-clockwise
        // seen from above.
        for (var i = 0; i < n; i++) indices.AddRange(new[] { 0, 1 + i, 1 + (i + 1) % n });
        // Adds a wall under each outline edge, with vertices apart from the top's. There is no
        // underside.
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var p0 = IslandMesh.Outline(i, width / 2, length / 2, 0);
            var p1 = IslandMesh.Outline(j, width / 2, length / 2, 0);
            var p2 = p1 with { Y = -thickness };
            var p3 = p0 with { Y = -thickness };
            // Uses the same turn as the indices below, so normal and winding agree. A thickness of
            // 0 would make the cross product zero, which cannot be normalized.
            var normal = Vector3.Normalize(Vector3.Cross(p2 - p0, p1 - p0));
            var start = vertices.Count;
            vertices.AddRange(new[] { p0, p1, p2, p3 });
            for (var k = 0; k < 4; k++) normals.Add(normal);
            indices.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        }
        return new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }
}
