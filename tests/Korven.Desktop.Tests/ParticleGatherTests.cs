/*
 * Checks how the gatherer turns live particles into draw items: one blended quad per particle,
 * facing the scene's camera, with the particle's position, size and colour. Build is never called,
 * so items keep the order they were gathered in and can be matched to the particles by index.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Tests.Support;
using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

public sealed class ParticleGatherTests
{
    /// <summary>
    /// One unit wide and flat in the xz plane with its normal along +Y, so the lengths of the
    /// matrix's x and z rows are the drawn size, and the y row is the facing direction.
    /// </summary>
    private static readonly Mesh Quad = new("Quad")
    {
        Vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    [Fact]
    public void Each_live_particle_is_a_blended_quad_turned_to_the_camera_at_its_size_and_colour()
    {
        using var f = new SceneFixture();
        var camera = f.AddCamera(new Vector3(3, 5, -8), Vector3.Zero);
        var go = f.Scene.CreateObject("Sparks");
        go.Transform.Position = new Vector3(0, 1, 0);
        var ps = go.AddComponent<ParticleSystem>();
        // Keeps the system from starting by itself, so that the five emitted particles are the
        // only ones.
        ps.Main.PlayOnAwake = false;
        ps.Main.StartColor = new Color(1f, 0.5f, 0.25f, 0.8f);
        ps.Main.StartSize = 0.4f;
        ps.Material = new Material("Particles", "Sparks") { Color = new Color(0.5f, 1f, 1f, 1f) };
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);

        var gatherer = new SceneGatherer(new MeshCache(new RecordingMeshStore()), Quad);
        var list = new DrawList();
        gatherer.Gather(f.Host, list);

        var items = list.Items.ToArray().Where(i => i.Shader == ShaderKind.Particles).ToArray();
        Assert.Equal(5, items.Length);
        var forward = camera.Transform.Forward;
        for (var i = 0; i < items.Length; i++)
        {
            var it = items[i];
            var p = ps.Particles[i];
            Assert.True(it.Transparent);
            Assert.False(it.CastsShadow);
            // Start colour times material colour, channel by channel: red 1 * 0.5 = 0.5, green 0.5
            // * 1 = 0.5, with blue and alpha unchanged.
            Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0.8f), it.Color);
            Assert.Equal(p.Position, it.World.Translation);
            // the quad's normal (its y row) looks back along the camera's view; its sides are the particle's size
            var normal = new Vector3(it.World.M21, it.World.M22, it.World.M23);
            // A dot product of -1 means exactly opposite directions. The normal is normalised
            // first because the row also carries scale.
            Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(normal), forward), 3);
            Assert.Equal(0.4f, new Vector3(it.World.M11, it.World.M12, it.World.M13).Length(), 3);
            Assert.Equal(0.4f, new Vector3(it.World.M31, it.World.M32, it.World.M33).Length(), 3);
        }

        // The particles are still alive at this point; switching the object off is enough to leave
        // them out.
        go.SetActive(false);
        gatherer.Gather(f.Host, list);
        Assert.DoesNotContain(list.Items.ToArray(), i => i.Shader == ShaderKind.Particles);
    }
}
