/*
 * Checks the path from a scene to draw batches: a SceneFixture is filled with renderers and
 * cameras, SceneGatherer turns them into DrawItems in a DrawList, and Build sorts and cuts these.
 * Items stay where they were gathered; Order and ShadowOrder hold indices into them, and a batch
 * is a First and Count range over one of those orders. Most tests go through the Gather helper,
 * which must run after the scene is complete, because it takes a snapshot. Meshes go to a
 * recording store, so no window is needed.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Tests.Support;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

/// <summary>Gathering a scene into draw items, and cutting them into ordered batches.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// Gathers and builds in one go, with a new cache and store per call, so mesh handles may only
    /// be compared within one result. The camera argument is just the point Build sorts from; the
    /// camera found in the scene is reported separately, by the gatherer.
    /// </summary>
    private static (SceneGatherer Gatherer, DrawList List) Gather(SceneFixture f, bool batching, Vector3 camera = default)
    {
        var cache = new MeshCache(new RecordingMeshStore());
        // The second argument is the mesh used for camera-facing quads. A triangle will do here,
        // since these tests look at its handle and not at its shape.
        var gatherer = new SceneGatherer(cache, SceneFixture.Triangle("Quad"));
        var list = new DrawList();
        gatherer.Gather(f.Host, list);
        list.Build(batching, camera);
        return (gatherer, list);
    }

    [Fact]
    public void Only_active_enabled_renderers_with_a_live_mesh_are_gathered_and_the_first_enabled_camera_wins()
    {
        using var f = new SceneFixture();
        var mesh = SceneFixture.Triangle();
        var red = SceneFixture.Toon(Color.Red);
        var shown = f.AddMesh("shown", mesh, red);
        f.AddMesh("child", mesh, red, parent: shown.Transform);
        f.AddMesh("inactive", mesh, red).GameObject.SetActive(false);
        // The child under this object stays switched on itself; it must drop out because its
        // parent is switched off afterwards.
        var parentOff = f.AddMesh("parent off", mesh, red);
        f.AddMesh("under inactive", mesh, red, parent: parentOff.Transform);
        parentOff.GameObject.SetActive(false);
        f.AddMesh("disabled", mesh, red).Enabled = false;
        f.AddMesh("no mesh", null!, red);
        var released = SceneFixture.Triangle("Gone");
        // Released before it is added, so the renderer is active and enabled and holds a mesh
        // object, but one that can no longer be drawn.
        released.Release();
        f.AddMesh("released", released, red);
        // Three cameras in order: the first is disabled, so the second must win, and the third
        // shows that a later enabled one doesn't replace it.
        var off = f.AddCamera(new Vector3(0, 1, -5), Vector3.Zero);
        off.Enabled = false;
        var on = f.AddCamera(new Vector3(0, 2, -5), Vector3.Zero);
        f.AddCamera(new Vector3(0, 3, -5), Vector3.Zero);

        var (g, list) = Gather(f, batching: true);
        // Only "shown" and its child pass; the six other renderers each fail for a different
        // reason or through their parent.
        Assert.Equal(2, list.Count);
        Assert.Same(on, g.Camera);
        Assert.Equal(new Vector3(0, 0, 0), list.Items[0].World.Translation);
    }

    [Fact]
    public void Batching_groups_one_mesh_and_shader_across_colours_and_off_draws_each_alone()
    {
        using var f = new SceneFixture();
        var ball = SceneFixture.Triangle("Ball");
        var box = SceneFixture.Triangle("Box");
        var shared = SceneFixture.Toon(Color.White);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow };
        for (var i = 0; i < 8; i++)
        {
            // Even numbers get the ball and odd ones the box. With i / 2 as the colour index,
            // balls 0, 2, 4, 6 take red, green, blue and yellow, and so do boxes 1, 3, 5, 7, so
            // neither mesh repeats a colour.
            var r = f.AddMesh($"ball {i}", i % 2 == 0 ? ball : box, shared, new Vector3(i, 0, 0));
            // Reading Material gives this renderer a material of its own. Setting the colour
            // therefore leaves the shared one alone, and the four colours can be told apart below.
            r.Material!.Color = colours[i / 2 % 4];
        }
        var island = new Material("Island");
        // Same mesh as the balls but another shader, so it must not join their batch.
        f.AddMesh("island ball", ball, island);

        var (_, on) = Gather(f, batching: true);
        // Four balls, four boxes and the lone island ball. Sizes are sorted first because the
        // order of the batches is not what this test is about.
        Assert.Equal(new[] { 4, 4, 1 }, on.Batches.ToArray().Select(b => b.Count).OrderByDescending(c => c).ToArray());
        foreach (var b in on.Batches)
        {
            // A batch is resolved in two steps: First and Count cut a range out of Order, and the
            // numbers in that range index Items. Using First on Items directly would pick the
            // wrong items whenever sorting moved something.
            var items = on.Order.Slice(b.First, b.Count).ToArray().Select(i => on.Items[i]).ToArray();
            Assert.Single(items.Select(it => (it.MeshHandle, it.Shader)).Distinct());
            // every instance keeps its own colour
            if (b.Count == 4) Assert.Equal(4, items.Select(it => it.Color).Distinct().Count());
        }

        var (_, off) = Gather(f, batching: false);
        // Without batching, the count equals the number of items: eight plus the island ball.
        Assert.Equal(9, off.BatchCount);
        Assert.All(off.Batches.ToArray(), b => Assert.Equal(1, b.Count));
    }

    [Fact]
    public void Queues_draw_in_order_with_transparent_items_last_and_back_to_front()
    {
        using var f = new SceneFixture();
        var mesh = SceneFixture.Triangle();
        // Near is added before far, so keeping the order of insertion would fail; only sorting by
        // distance puts the far pane first.
        f.AddMesh("glass near", mesh, SceneFixture.Toon(Color.White, 3000), new Vector3(0, 0, 2));
        f.AddMesh("glass far", mesh, SceneFixture.Toon(Color.White, 3000), new Vector3(0, 0, 9));
        f.AddMesh("late opaque", mesh, SceneFixture.Toon(Color.White, 2450), new Vector3(0, 0, 5));
        f.AddMesh("early opaque", mesh, SceneFixture.Toon(Color.White, 1000), new Vector3(0, 0, 5));
        f.AddMesh("overlay", mesh, SceneFixture.Toon(Color.White, 4000), new Vector3(0, 0, 20));
        var sprite = f.Scene.CreateObject("sprite");
        sprite.Transform.Position = new Vector3(0, 0, 30);
        // A sprite blends even in a queue that otherwise holds opaque items. It shows that
        // blending doesn't move an item out of its queue: it is drawn after 1000 and before 2450.
        sprite.AddComponent<SpriteRenderer>().SharedMaterial = new Material("Sprite") { RenderQueue = 2000 };

        // Seen from z = -1 the panes are 3 and 10 away, so the one at z = 9 comes first. The
        // overlay, at 21, is farther than both and still comes last, because the queue outranks
        // distance.
        var (_, list) = Gather(f, batching: true, camera: new Vector3(0, 0, -1));
        var names = new List<string>();
        foreach (var i in list.Order) names.Add(DescribeQueue(list.Items[i]));
        Assert.Equal(new[] { "1000", "2000 blended", "2450", "3000 z9", "3000 z2", "4000" }, names);
        // the two panes share mesh, shader and queue: one batch whose instances keep the far-to-near order
        var batches = list.Batches.ToArray().Select(b => (b.Count, b.Transparent)).ToArray();
        // The sprite's blended batch sits between two opaque ones, so a renderer walking the
        // batches has to follow the Transparent flag from batch to batch and can't switch once at
        // the end.
        Assert.Equal(new[] { (1, false), (1, true), (1, false), (2, true), (1, true) }, batches);
    }

    [Fact]
    public void Shadow_casters_are_opaque_and_casting_and_batch_by_mesh()
    {
        using var f = new SceneFixture();
        var mesh = SceneFixture.Triangle();
        var other = SceneFixture.Triangle("Other");
        f.AddMesh("a", mesh, SceneFixture.Toon(Color.Red));
        // Another shader but the same mesh as "a". Colour batching would separate the two; the
        // shadow pass may join them, since it groups by mesh.
        f.AddMesh("b", mesh, new Material("Island"));
        f.AddMesh("c", other, SceneFixture.Toon(Color.Red));
        f.AddMesh("no shadow", mesh, SceneFixture.Toon(Color.Red)).ShadowCasting = false;
        f.AddMesh("glass", mesh, SceneFixture.Toon(Color.Red, 3000));

        var (_, on) = Gather(f, batching: true);
        // The casters are a, b and c. One renderer has casting turned off, and the glass in queue
        // 3000 is transparent, so both are left out.
        Assert.Equal(3, on.ShadowOrderCount);
        // Items a and b form the batch of two, and c, with its other mesh, stands alone.
        Assert.Equal(new[] { 2, 1 }, on.ShadowBatches.ToArray().Select(b => b.Count).OrderByDescending(c => c).ToArray());
        var (_, off) = Gather(f, batching: false);
        Assert.Equal(3, off.ShadowBatchCount);
    }

    /// <summary>
    /// Labels an item for the order test: panes in queue 3000 show their z so the two can be told
    /// apart, and a transparent item below 2500 is marked as blended. The overlay is past that
    /// limit and prints as plain "4000".
    /// </summary>
    private static string DescribeQueue(DrawItem it) =>
        it.Queue == 3000 ? $"3000 z{it.World.Translation.Z}" : it.Transparent && it.Queue < 2500 ? $"{it.Queue} blended" : $"{it.Queue}";

    [Fact]
    public void A_mesh_with_a_shadow_stand_in_casts_through_it_in_one_shadow_batch_and_still_draws_itself()
    {
        using var f = new SceneFixture();
        var ball = SceneFixture.Triangle("Ball");
        var stand = SceneFixture.Triangle("BallShadow");
        ball.ShadowMesh = stand;
        var box = SceneFixture.Triangle("Box");
        var toon = SceneFixture.Toon(Color.White);
        // The balls stand at x = 0 to 3 and the box at 9, so the checks below can separate them at
        // x = 5 without knowing their handles.
        for (var i = 0; i < 4; i++) f.AddMesh($"ball {i}", ball, toon, new Vector3(i, 0, 0));
        f.AddMesh("box", box, toon, new Vector3(9, 0, 0));
        f.AddCamera(new Vector3(0, 2, -5), Vector3.Zero);

        var (_, list) = Gather(f, batching: true);

        var balls = list.Items.ToArray().Where(it => it.World.Translation.X < 5).ToList();
        Assert.Equal(4, balls.Count);
        Assert.All(balls, it => Assert.NotEqual(it.MeshHandle, it.ShadowMeshHandle));
        Assert.Single(balls.Select(it => it.ShadowMeshHandle).Distinct());
        var boxItem = list.Items.ToArray().Single(it => it.World.Translation.X > 5);
        Assert.Equal(boxItem.MeshHandle, boxItem.ShadowMeshHandle);
        Assert.Equal(2, list.ShadowBatches.Length);
    }

    [Fact]
    public void Toon_spheres_scaled_alike_become_the_quad_at_their_radius_and_cast_apart_and_the_rest_stay_meshes()
    {
        using var f = new SceneFixture();
        var ball = SceneFixture.Triangle("Ball");
        // A radius above zero marks the mesh as a sphere. It is measured in the mesh's own space,
        // so the object's scale still has to be applied: 0.25 at scale 2 gives the 0.5 checked
        // below.
        ball.SphereRadius = 0.25f;
        var toon = SceneFixture.Toon(Color.White);
        f.AddMesh("ball", ball, toon, new Vector3(1, 2, 3)).Transform.LocalScale = new Vector3(2f);
        // Unequal scale makes an ellipsoid, which a single radius can't describe, so this one must
        // stay a mesh.
        f.AddMesh("squashed", ball, toon, new Vector3(5, 0, 0)).Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        // Scaled evenly, but its shader is not Toon, so it stays a mesh as well.
        f.AddMesh("island ball", ball, new Material("Island"), new Vector3(7, 0, 0));
        f.AddMesh("plain", SceneFixture.Triangle("Plain"), toon, new Vector3(9, 0, 0));
        f.AddCamera(new Vector3(0, 2, -10), Vector3.Zero);

        var (gatherer, list) = Gather(f, batching: true);
        var items = list.Items.ToArray();
        var sphere = Assert.Single(items, it => it.Shader == ShaderKind.ToonSphere);
        Assert.Equal(new Vector3(1, 2, 3), sphere.World.Translation);
        // the shader reads the world radius from the first column
        Assert.Equal(0.5f, new Vector3(sphere.World.M11, sphere.World.M12, sphere.World.M13).Length(), 4);
        // The quad serves in both passes, so the sphere casts through the same handle it is drawn
        // with.
        Assert.Equal(sphere.MeshHandle, sphere.ShadowMeshHandle);
        // The squashed ball, the island ball and the plain mesh remain, and none of them uses the
        // quad's handle.
        Assert.Equal(3, items.Count(it => it.Shader != ShaderKind.ToonSphere && it.MeshHandle != sphere.MeshHandle));
        // a sphere is never batched with the quad's other users, in the shadow pass neither
        Assert.Equal(items.Length, list.ShadowOrderCount);
        // ShadowOrder maps the batch start back to an item, as Order does for the visible pass.
        Assert.Contains(list.ShadowBatches.ToArray(), b => b.Count == 1 && list.Items[list.ShadowOrder[b.First]].Shader == ShaderKind.ToonSphere);

        // The switch is read on each gather. Gathering again into the same list must also replace
        // what it held, or the old sphere item would still be found.
        gatherer.SphereImpostors = false;
        gatherer.Gather(f.Host, list);
        Assert.DoesNotContain(list.Items.ToArray(), it => it.Shader == ShaderKind.ToonSphere);
    }

    [Fact]
    public void A_renderer_shrunk_to_nothing_is_not_drawn_while_one_flattened_on_an_axis_still_is()
    {
        using var f = new SceneFixture();
        var ball = SceneFixture.Triangle("Ball");
        ball.SphereRadius = 0.25f;
        var toon = SceneFixture.Toon(Color.White);
        // An even scale of zero would otherwise qualify as a sphere, with a radius of 0.25 * 0 =
        // 0.
        f.AddMesh("hidden ball", ball, toon, new Vector3(1, 0, 0)).Transform.LocalScale = Vector3.Zero;
        // Only the y axis is zero, which still leaves a visible flat shape, so a test for any zero
        // axis would drop too much.
        f.AddMesh("flat", SceneFixture.Triangle("Flat"), toon, new Vector3(3, 0, 0)).Transform.LocalScale = new Vector3(1f, 0f, 1f);
        f.AddCamera(new Vector3(0, 2, -10), Vector3.Zero);

        var (_, list) = Gather(f, batching: true);
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(new Vector3(3, 0, 0), item.World.Translation);
    }
}
