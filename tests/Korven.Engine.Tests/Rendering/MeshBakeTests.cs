/*
 * Bakes a skinned renderer's blend shapes into plain meshes and compares the result with positions
 * and normals worked out in the test. The four-vertex mesh comes from RendererMaterialTests.Quad,
 * with shape 0 moving X and shape 1 raising Y and tilting the normals. The tests cover a bake into
 * a new mesh, a repeated bake into one target, and the exceptions for counts or indices that don't
 * fit.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Rendering;

public sealed class MeshBakeTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(50f, 100f)]
    [InlineData(0f, -50f)]
    [InlineData(250f, 25f)]
    public void Baking_applies_each_blend_shape_at_its_weight_out_of_a_hundred(float width, float height)
    {
        var mesh = RendererMaterialTests.Quad();
        // A copy, since comparing the array with itself would not show a bake that wrote into the
        // source.
        var original = (Vector3[])mesh.Vertices.Clone();
        var r = new GameObject("scoop").AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        r.SetBlendShapeWeight(mesh.GetBlendShapeIndex("width"), width);
        r.SetBlendShapeWeight(mesh.GetBlendShapeIndex("height"), height);

        var baked = r.BakeMesh();

        for (var i = 0; i < 4; i++)
        {
            // With width 50 and height 100, vertex 0 goes from (-1, 0, 0) to (-1.5, 2, 0). Weights
            // aren't clamped: width 250 gives 2.5 times the delta and height -50 lowers the
            // vertices.
            var expected = original[i] + mesh.BlendShapes[0].DeltaVertices[i] * (width / 100f) + new Vector3(0, 2, 0) * (height / 100f);
            Assert.True(Vector3.Distance(expected, baked.Vertices[i]) < 1e-5f, $"vertex {i}: {baked.Vertices[i]} instead of {expected}");
            var normal = Vector3.Normalize(Vector3.UnitY + Vector3.UnitX * (height / 100f));
            Assert.True(Vector3.Distance(normal, baked.Normals[i]) < 1e-5f);
        }
        Assert.Equal(original, mesh.Vertices);
        Assert.Equal(0, baked.BlendShapeCount);
        Assert.Equal(mesh.Indices, baked.Indices);
        Assert.NotSame(mesh.Indices, baked.Indices);
        Assert.Equal(mesh.Uvs, baked.Uvs);
    }

    [Fact]
    public void Baking_into_a_mesh_reuses_its_arrays_and_marks_it_changed()
    {
        var mesh = RendererMaterialTests.Quad();
        var r = new GameObject("scoop").AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        var target = new Mesh("collider shape");
        r.BakeMesh(target);
        var vertices = target.Vertices;
        var version = target.Version;

        r.SetBlendShapeWeight(0, 100f);
        r.BakeMesh(target);

        Assert.Same(vertices, target.Vertices);
        Assert.True(target.Version > version);
        // The X of -1 plus the full width delta of -1 at weight 100.
        Assert.Equal(new Vector3(-2, 0, 0), target.Vertices[0]);
        Assert.Equal("collider shape", target.Name);
    }

    [Fact]
    public void Mismatched_blend_shapes_and_weights_are_refused_with_the_counts()
    {
        var mesh = RendererMaterialTests.Quad();
        var e = Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("bad", new Vector3[3]));
        Assert.Contains("3 deltas for 4 vertices", e.Message);
        e = Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("bad normals", new Vector3[4], new Vector3[2]));
        Assert.Contains("2 normal deltas for 4 vertices", e.Message);

        var r = new GameObject("scoop").AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 10f));
        // Still 2 shapes, so the two refused above were not added.
        Assert.Contains("'scoop' on 'scoop' has 2 blend shapes", range.Message);

        // The shapes keep 4 deltas each while the mesh now has 6 vertices; the mismatch is
        // reported at the bake, not at this assignment.
        mesh.Vertices = new Vector3[6];
        r.SetBlendShapeWeight(0, 10f);
        var stale = Assert.Throws<InvalidOperationException>(() => r.BakeMesh());
        Assert.Contains("'width'", stale.Message);
        Assert.Equal(-1, mesh.GetBlendShapeIndex("depth"));
    }
}
