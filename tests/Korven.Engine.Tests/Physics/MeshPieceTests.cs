/*
 * Tests how a mesh collider on a moving body is turned into convex pieces, and how the world's
 * piece cache keeps that work from being repeated. Vee generates the test shape, and KinematicMesh
 * puts it on a kinematic body in a fresh scene that has already run one step, so the first shape
 * is decomposed before a test looks at it. The tests then swap SharedMesh for a Vee of another
 * spread and read the cache's counters, which belong to that scene's world and so start anew with
 * it. The last test drives the body through balls to show that the pieces still push.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

/// <summary>Mesh colliders on a moving body: a few convex pieces per shape, built once, that still push.</summary>
public sealed class MeshPieceTests
{
    /// <summary>Two sheets meeting at a fold along x = 0, open towards +Z like a flattened scoop; wider tips when <paramref name="spread"/> grows.</summary>
    private static Mesh Vee(float spread, int slices = 6)
    {
        var verts = new List<Vector3>();
        var indices = new List<int>();
        for (var s = 0; s < slices; s++)
        {
            // Slice edges run evenly from x = -2 to 2. With 6 slices, s = 3 starts at -2 + 12 / 6
            // = 0, so an edge lies exactly on the fold; an odd count would lay one slice across it
            // and cut the fold flat.
            float x0 = -2f + 4f * s / slices, x1 = -2f + 4f * (s + 1) / slices;
            // Depth grows with the distance from x = 0: at spread 0.4 the tips at |x| = 2 lie 0.8
            // ahead of the fold, and spread 0 gives a flat sheet.
            Vector3 P(float x, float y) => new(x, y, MathF.Abs(x) * spread);
            // Slices share no vertices: slice s owns 4s to 4s + 3, and its indices count from
            // there.
            var i = verts.Count;
            verts.AddRange(new[] { P(x0, -0.35f), P(x0, 0.35f), P(x1, 0.35f), P(x1, -0.35f) });
            // Both triangles wind counter-clockwise seen from +Z, so the sheet faces the way the
            // last test pushes it.
            indices.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
        }
        return new Mesh("Vee") { Vertices = verts.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose it. The step at the end has the
    /// collider's shapes built, so Shapes can be read at once and Built already stands at 1.
    /// </summary>
    private static (PhysicsScene Scene, MeshCollider Collider) KinematicMesh(Mesh mesh)
    {
        var s = new PhysicsScene();
        var go = new GameObject("Pusher");
        go.Transform.Position = new Vector3(0, 0.35f, -3f);
        var mc = go.AddComponent<MeshCollider>();
        mc.ConvexPieces = true;
        mc.SharedMesh = mesh;
        // The body must be kinematic: it stays where it is put, without gravity, until a test
        // moves it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        s.Scene.Add(go);
        s.Steps(1);
        return (s, mc);
    }

    [Fact]
    public void A_folded_mesh_on_a_kinematic_body_becomes_a_few_convex_pieces_and_a_flat_one_a_single_piece()
    {
        var (folded, foldedCollider) = KinematicMesh(Vee(0.4f));
        // A tuple's parts can't be declared with using, so the scene gets a second name that
        // disposes it when the test ends.
        using var _ = folded;
        var pieces = foldedCollider.Shapes!.Count;
        // A range, because the exact split is the decomposer's choice: one piece would fill the
        // fold, while one piece for each of the 6 slices would be too many.
        Assert.InRange(pieces, 2, 4);

        var (flat, flatCollider) = KinematicMesh(Vee(0f));
        using var __ = flat;
        Assert.Single(flatCollider.Shapes!);
    }

    [Fact]
    public void Each_shape_is_decomposed_once_also_when_the_mesh_is_reshaped_and_back()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        var cache = s.World.MeshPieces;
        Assert.Equal(1, cache.Built);

        mc.SharedMesh = Vee(0.4f); // a new mesh with the same vertices, as a re-bake gives
        s.Steps(1);
        // Still 1 although the Mesh object is new, so the cache must recognise a shape by its
        // content and not by its instance.
        Assert.Equal(1, cache.Built);

        mc.SharedMesh = Vee(0.6f);
        s.Steps(1);
        Assert.Equal(2, cache.Built);

        mc.SharedMesh = Vee(0.4f);
        s.Steps(1);
        // Going back to the first shape adds nothing, which shows that the entry for 0.4 outlived
        // the switch to 0.6.
        Assert.Equal(2, cache.Built);
        Assert.InRange(mc.Shapes!.Count, 2, 4);
    }

    [Fact]
    public void A_shape_prepared_ahead_is_taken_when_the_collider_gets_it_also_after_the_body_moved()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        var cache = s.World.MeshPieces;
        var body = mc.GameObject.GetComponent<Rigidbody>()!;
        mc.PreparePieces(Vee(0.6f));
        // Both calls pass meshes of equal content but different identity, and together they count
        // as one preparation.
        mc.PreparePieces(Vee(0.6f)); // already coming
        Assert.Equal(1, cache.Prepared);
        // the pose on the body is measured from world poses, whose rounding changes as the body goes
        for (var i = 0; i < 40; i++)
        {
            // Each step moves the body by 0.0074 in x and 0.0106 in z and turns it by 0.013 rad,
            // so after 40 steps it is about 0.5 m and 0.52 rad from where the shape was prepared.
            body.MovePosition(body.Position + new Vector3(0.37f, 0, 0.53f) * PhysicsScene.Step);
            body.MoveRotation(body.Rotation * Quaternion.CreateFromYawPitchRoll(0.013f, 0, 0));
            s.Steps(1);
        }

        mc.SharedMesh = Vee(0.6f);
        // Built is read without a step in between, so the swap takes effect at once. It stays at 1
        // because a prepared shape is not counted as built; a failed lookup would make it 2.
        Assert.Equal(1, cache.Built);
        var pieces = mc.Shapes!.Count;
        Assert.InRange(pieces, 2, 4);

        mc.PreparePieces(Vee(0.4f)); // cached: nothing to do
        Assert.Equal(1, cache.Prepared);
        mc.SharedMesh = Vee(0.8f); // not prepared: built at once, as before
        Assert.Equal(2, cache.Built);
    }

    [Fact]
    public void Pieces_of_a_prepared_shape_are_made_at_a_fixed_step_and_the_collider_taking_it_makes_none()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        var cache = s.World.MeshPieces;
        mc.PreparePieces(Vee(0.6f));
        // Stops one step short of the limit, so the pieces must appear in exactly the next step
        // and not whenever the preparation happens to finish.
        s.Steps(MeshPieceCache.StepsBeforeShapes - 1);
        Assert.Equal(0, cache.MadeAhead);
        s.Steps(1);
        var made = cache.MadeAhead;
        Assert.InRange(made, 2, 4);
        s.Steps(5);
        // Later steps must not make the same pieces again.
        Assert.Equal(made, cache.MadeAhead);

        mc.SharedMesh = Vee(0.6f);
        Assert.Equal(1, cache.Built);
        Assert.Equal(made, cache.MadeAhead);
        // The collider has as many pieces as were made ahead, and taking them left both counters
        // where they were.
        Assert.Equal(made, mc.Shapes!.Count);
    }

    [Fact]
    public void A_shape_is_handed_back_to_the_collider_that_takes_it_again_and_a_second_body_gets_its_own_copies()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        // A copy of the list, so that the comparison below doesn't depend on what happens to the
        // collider's own list when the mesh changes.
        var first = mc.Shapes!.ToList();
        mc.SharedMesh = Vee(0.6f);
        s.Steps(1);
        mc.SharedMesh = Vee(0.4f);
        s.Steps(1);
        Assert.Equal(first, mc.Shapes!);

        var other = new GameObject("Other pusher");
        // Both bodies may stand in the same place, since neither kinematic body is pushed by the
        // other.
        other.Transform.Position = mc.Transform.Position;
        var oc = other.AddComponent<MeshCollider>();
        oc.ConvexPieces = true;
        oc.SharedMesh = Vee(0.4f);
        other.AddComponent<Rigidbody>().IsKinematic = true;
        s.Scene.Add(other);
        s.Steps(1);

        Assert.Equal(2, s.World.MeshPieces.Built); // the second body's copies are no new decomposition
        Assert.Equal(first.Count, oc.Shapes!.Count);
        // No piece may be shared: a piece names a single Owner, so two colliders using it could
        // not both be found from it.
        Assert.Empty(oc.Shapes!.Intersect(first));
        Assert.All(mc.Shapes!, p => Assert.Same(mc, ((IOwnedShape)p).Owner));
        Assert.All(oc.Shapes!, p => Assert.Same(oc, ((IOwnedShape)p).Owner));
    }

    [Fact]
    public void A_new_collider_taking_the_shape_of_a_destroyed_one_gets_new_pieces_without_a_new_decomposition()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        var old = mc.Shapes!.ToList();
        mc.GameObject.Destroy();
        // A frame runs after Destroy, so the old collider has left the simulation before the new
        // one asks for the same shape.
        s.Steps(1);

        var go = new GameObject("Next level's pusher");
        go.Transform.Position = new Vector3(0, 0.35f, -3f);
        var next = go.AddComponent<MeshCollider>();
        next.ConvexPieces = true;
        next.SharedMesh = Vee(0.4f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        s.Scene.Add(go);
        s.Steps(1);

        Assert.Equal(1, s.World.MeshPieces.Built);
        Assert.Equal(old.Count, next.Shapes!.Count);
        // The decomposition is reused (Built stays 1), but the pieces themselves must be new,
        // because the old ones belonged to the destroyed collider.
        Assert.Empty(next.Shapes!.Intersect(old));
        Assert.All(next.Shapes!, p => Assert.Same(next, ((IOwnedShape)p).Owner));
    }

    [Fact]
    public void A_reshaping_convex_trigger_takes_the_hull_prepared_for_it_and_finds_it_again_after_another_shape()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Ball volume");
        var mc = go.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.IsTrigger = true;
        mc.SharedMesh = Vee(0.4f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        s.Scene.Add(go);
        s.Steps(1);
        var first = mc.TriggerShape;

        mc.PreparePieces(Vee(0.6f));
        mc.SharedMesh = Vee(0.6f);
        // TriggerShape is read straight after each swap, with no step between, so the hull has to
        // be in place as soon as the mesh is set.
        var prepared = mc.TriggerShape;
        mc.SharedMesh = Vee(0.8f);
        var other = mc.TriggerShape;
        mc.SharedMesh = Vee(0.6f);

        Assert.NotNull(first);
        // The same object comes back after 0.8 was in use. The two checks below rule out that one
        // hull simply serves all spreads.
        Assert.Same(prepared, mc.TriggerShape);
        Assert.NotSame(first, prepared);
        Assert.NotSame(other, prepared);
    }

    [Fact]
    public void A_folded_pusher_carries_the_balls_in_its_fold_without_letting_any_through()
    {
        var (s, mc) = KinematicMesh(Vee(0.4f));
        using var _ = s;
        s.Floor();
        var balls = new List<Rigidbody>();
        for (var x = 0; x < 8; x++)
            for (var z = 0; z < 4; z++)
            {
                // 32 balls, 0.01 above the floor, with centres from x = -1.05 to 1.05 and z = -1.5
                // to -0.57, well inside the 4 wide pusher.
                var b = s.Ball(new Vector3(-1.05f + x * 0.3f, 0.16f, -1.5f + z * 0.31f));
                b.Drag = 3;
                balls.Add(b);
            }
        s.Steps(30);
        var body = mc.GameObject.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 100; i++)
        {
            // 0.08 per step, so 100 steps take the body from z = -3 to 5.
            body.MovePosition(body.Position + new Vector3(0, 0, 4f * PhysicsScene.Step));
            s.Steps(1);
        }
        // the fold's middle is at the body's z, its tips 0.8 ahead; nothing near the middle may be behind it
        var behind = balls.Where(b => MathF.Abs(b.Position.X) < 1.5f && b.Position.Z < body.Position.Z + MathF.Abs(b.Position.X) * 0.4f - 0.1f).ToList();
        Assert.True(behind.Count == 0, $"{behind.Count} balls slipped through the folded pusher, e.g. {behind.FirstOrDefault()?.Position}");
        // No ball started beyond z = -0.57, so at least 16 past z = 2 means they were carried.
        // Without this check, balls squeezed out sideways would pass the test.
        Assert.True(balls.Count(b => b.Position.Z > 2f) >= balls.Count / 2, "the pusher did not carry the balls");
    }
}
