/*
 * Checks how MeshChunker cuts a mesh into pieces that stay within a vertex limit. Each chunk has
 * its own vertices and indices, plus SourceVertex, which leads from a chunk vertex back to the
 * mesh. The main test rebuilds the triangle list from the chunks and compares it with the mesh;
 * the other covers missing attributes and bad indices.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

public sealed class MeshChunkerTests
{
    /// <summary>
    /// Builds a flat strip of quads with shared edges: column q holds vertices 2q (bottom) and 2q +
    /// 1 (top), so n quads have 2n + 2 vertices and 2n triangles.
    /// </summary>
    private static Mesh Strip(int quads)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (var q = 0; q <= quads; q++)
        {
            verts.Add(new Vector3(q, 0, 0));
            verts.Add(new Vector3(q, 1, 0));
        }
        for (var q = 0; q < quads; q++)
        {
            var a = q * 2;
            idx.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        var mesh = new Mesh("Strip")
        {
            Vertices = verts.ToArray(),
            Colors = verts.Select((v, i) => new Color(i % 2, 0.5f, 0.25f)).ToArray(),
            Indices = idx.ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// In the strip, t triangles in a row use t + 2 vertices. A limit of 6 fits 4 triangles, so 20
    /// triangles need 5 chunks; a limit of 9 fits 7, so 100 triangles need 15, the last holding 2.
    /// </summary>
    [Theory]
    [InlineData(10, 1000, 1)]
    [InlineData(10, 6, 5)]
    [InlineData(50, 9, 15)]
    public void Chunks_keep_every_triangle_with_its_winding_reversed_and_stay_under_the_limit(int quads, int limit, int expectedChunks)
    {
        var mesh = Strip(quads);
        var chunks = MeshChunker.Build(mesh, limit);
        Assert.Equal(expectedChunks, chunks.Length);
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in chunks)
        {
            Assert.True(c.Vertices.Length <= limit, $"chunk of {c.Vertices.Length} vertices over {limit}");
            for (var i = 0; i < c.Vertices.Length; i++)
            {
                var s = c.SourceVertex[i];
                Assert.Equal(mesh.Vertices[s], c.Vertices[i].Position);
                Assert.Equal(mesh.Normals[s], c.Vertices[i].Normal);
                Assert.Equal(GpuVertex.PackColor(mesh.Colors[s]), c.Vertices[i].Color);
            }
            // Reads the second and third index swapped, which undoes the reversed winding. The
            // lists are compared in order, so lost, doubled or moved triangles fail as well.
            for (var t = 0; t < c.Indices.Length; t += 3)
                rebuilt.Add((c.Vertices[c.Indices[t]].Position, c.Vertices[c.Indices[t + 2]].Position, c.Vertices[c.Indices[t + 1]].Position));
        }
        var original = new List<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            original.Add((mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]));
        Assert.Equal(original, rebuilt);
    }

    [Fact]
    public void Missing_normals_and_colours_read_as_up_and_white_and_bad_indices_are_named()
    {
        var bare = new Mesh("Bare") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 1, 2 } };
        var v = Assert.Single(MeshChunker.Build(bare)).Vertices;
        Assert.All(v, x => Assert.Equal((Vector3.UnitY, 0xFFFFFFFFu), (x.Normal, x.Color)));

        var broken = new Mesh("Broken") { Vertices = new[] { Vector3.Zero, Vector3.UnitX }, Indices = new[] { 0, 1, 2 } };
        var e = Assert.Throws<InvalidOperationException>(() => MeshChunker.Build(broken));
        // The message gives the index value, then its position in Indices; both happen to be 2
        // here.
        Assert.Contains("'Broken' has index 2 at 2 but only 2 vertices", e.Message);

        var partial = new Mesh("Partial") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 1 } };
        Assert.Contains("not a whole number of triangles", Assert.Throws<InvalidOperationException>(() => MeshChunker.Build(partial)).Message);
    }
}
