/*
 * Compares BlendShapeBaker, which leaves its result in its own Positions and Normals, with
 * Mesh.Bake on a four-vertex mesh that has two blend shapes. The mesh's bake serves as the
 * reference, so the test holds no expected coordinates of its own.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

public sealed class BlendShapeBakerTests
{
    /// <summary>
    /// The last pair goes below 0 and above 100, so both bakes must also agree on weights outside
    /// that range.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(35f, 80f)]
    [InlineData(-50f, 150f)]
    public void Baking_in_place_matches_the_meshs_own_bake(float w0, float w1)
    {
        var mesh = new Mesh("Scoop")
        {
            Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        mesh.AddBlendShape("Width", new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), Vector3.Zero, Vector3.Zero },
            new[] { new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0), Vector3.Zero, Vector3.Zero });
        // No normal deltas are given here, unlike for Width, so both forms of AddBlendShape are
        // baked.
        mesh.AddBlendShape("Height", new[] { Vector3.Zero, Vector3.Zero, new Vector3(0, 0.7f, 0), new Vector3(0, 0.2f, 0.1f) });

        var weights = new[] { w0, w1 };
        var expected = mesh.Bake(weights);
        var baker = new BlendShapeBaker();
        baker.Bake(mesh, weights);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(expected.Vertices[i], baker.Positions[i]) < 1e-5f, $"vertex {i}: {baker.Positions[i]} vs {expected.Vertices[i]}");
            Assert.True(Vector3.Distance(expected.Normals[i], baker.Normals[i]) < 1e-5f, $"normal {i}: {baker.Normals[i]} vs {expected.Normals[i]}");
        }
        // baking again from other weights starts from the rest pose, not from the last result
        baker.Bake(mesh, new[] { 0f, 0f });
        // Compared without a tolerance: zero weights must give back exactly the rest positions.
        Assert.Equal(mesh.Vertices, baker.Positions);
    }
}
