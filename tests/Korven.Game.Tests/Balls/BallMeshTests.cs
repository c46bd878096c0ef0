/*
 * Checks that the generated ball sphere has the expected size, shares its vertices and is wound
 * outwards at each subdivision level.
 */
using System.Numerics;
using KORVEN.Content.Balls;

namespace KORVEN.Game.Tests.Balls;

public sealed class BallMeshTests
{
    /// <summary>
    /// The counts start from an icosahedron. Each level splits a triangle into four and adds one
    /// vertex per edge: 12 + 30 = 42 vertices and 20 * 4 = 80 triangles, then 42 + 120 = 162 and
    /// 320.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 20)]
    [InlineData(1, 42, 80)]
    [InlineData(2, 162, 320)]
    public void The_sphere_is_closed_indexed_and_faces_outwards(int subdivisions, int vertices, int triangles)
    {
        var mesh = BallMeshes.Sphere(0.15f, subdivisions);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        foreach (var v in mesh.Vertices) Assert.Equal(0.15f, v.Length(), 4);
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var va = mesh.Vertices[a];
            var face = Vector3.Cross(mesh.Vertices[b] - va, mesh.Vertices[c] - va);
            // The sum of the corners points from the sphere's centre through the triangle, so a
            // positive dot product means the normal points away from the centre.
            Assert.True(Vector3.Dot(face, va + mesh.Vertices[b] + mesh.Vertices[c]) > 0, $"triangle {i / 3} faces inwards");
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // closed and consistently wound: every directed edge once, and its reverse once
        foreach (var (edge, count) in edges)
        {
            Assert.Equal(1, count);
            // A seam with duplicated vertices would fail here, because the neighbouring triangle
            // would use other indices for the same edge.
            Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)));
        }
    }
}
