/*
 * Checks that bodies parked when their objects leave, or reserved ahead, serve later objects
 * without changing how these move or costing allocations. Throw runs one flight on a fresh or a
 * reused body, and its paths are compared exactly. FirstMeeting and JoinAndSweepAField measure
 * bytes allocated while objects join, touch or leave, and the other tests follow shapes and bodies
 * by reference or by count. A departure is followed by at least one step before ParkedBodyCount is
 * read.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Testing;

namespace KORVEN.Engine.Tests.Physics;

public sealed class BodyReuseTests
{
    /// <summary>What the body of an earlier object was before it left and its body was parked.</summary>
    public enum Earlier { None, RollingBall, OddBall, StaticBox, ThisBall, MadeAhead }

    /// <summary>A ball thrown at a wall on a bouncy floor: its path over 90 steps.</summary>
    private static List<Vector3> Throw(Earlier earlier)
    {
        using var s = new PhysicsScene();
        var bouncy = new PhysicsMaterial("Bouncy") { Bounciness = 0.6f, DynamicFriction = 0.3f };
        s.Floor(material: bouncy);
        s.StaticBox(new Vector3(2, 0.5f, 0), new Vector3(0.2f, 1, 4));
        // Set when the thrown ball is itself the earlier one (ThisBall, MadeAhead); left null, a
        // new ball is made for the throw further down.
        Rigidbody? pooled = null;
        object? pooledShape = null;
        switch (earlier)
        {
            case Earlier.RollingBall:
                var rolling = s.Ball(new Vector3(-2, 0.15f, 3));
                rolling.Velocity = new Vector3(1, 0, 0);
                s.Steps(20);
                rolling.GameObject.Destroy();
                break;
            case Earlier.OddBall:
                // Radius, mass, drag, gravity, detection mode, rotation lock, material and then
                // the kinematic switch are all changed, so that a setting left behind on the
                // parked body would show up as a different path.
                var odd = s.Ball(new Vector3(-2, 1, 3), radius: 0.4f, mass: 3f);
                odd.Drag = 9;
                odd.AngularDrag = 4;
                odd.UseGravity = false;
                odd.CollisionDetection = CollisionDetectionMode.Continuous;
                odd.FreezeRotation = true;
                odd.GetComponent<SphereCollider>()!.SharedMaterial = new PhysicsMaterial("Sticky") { DynamicFriction = 2f };
                s.Steps(5);
                odd.IsKinematic = true;
                s.Steps(5);
                odd.GameObject.SetActive(false);
                break;
            case Earlier.StaticBox:
                var crate = s.StaticBox(new Vector3(-3, 0.5f, -3), new Vector3(1, 1, 1), "Crate");
                s.Steps(1);
                crate.GameObject.SetActive(false);
                break;
            case Earlier.ThisBall:
                // a pooled ball: it rolls, leaves and comes back as the thrown one, with its own shape
                pooled = s.Ball(new Vector3(-2, 0.15f, 3));
                pooled.Velocity = new Vector3(1, 0, 0);
                s.Steps(20);
                // Taken while the ball is still active, to be compared by reference once it has
                // come back.
                pooledShape = pooled.GetComponent<SphereCollider>()!.Shapes![0];
                pooled.GameObject.SetActive(false);
                break;
            case Earlier.MadeAhead:
                // a pool's clone made once the level stands: its sphere is made before it ever joins
                // (a shape made before the ones it meets gets a lower id, which orders their contacts)
                s.Steps(1);
                pooled = s.Ball(new Vector3(-2, 0.15f, 3));
                pooled.GameObject.SetActive(false);
                var sphere = pooled.GetComponent<SphereCollider>()!;
                sphere.PrepareShapes();
                pooledShape = sphere.KeptShape;
                Assert.NotNull(pooledShape);
                break;
        }
        // The steps let the departure reach the world before parked bodies are counted. Each case
        // but None must have left one, or the comparison would pass without any reuse.
        s.Steps(2);
        var reused = s.World.ParkedBodyCount > 0;
        Assert.Equal(earlier != Earlier.None, reused);
        var ball = pooled ?? s.Ball(new Vector3(0, 1, 0));
        if (pooled is not null)
        {
            // The returning ball gets the pose a new one is made with. The velocities below are
            // set for both, overwriting what it had when it left, so the flights start alike.
            pooled.Transform.Position = new Vector3(0, 1, 0);
            pooled.Transform.Rotation = Quaternion.Identity;
            pooled.GameObject.SetActive(true);
        }
        ball.Velocity = new Vector3(3, 0, 0.5f);
        ball.AngularVelocity = new Vector3(0, 2, 0);
        s.Steps(1);
        // A ball that joined on a new body would leave the parked one behind and the count above
        // zero.
        if (reused) Assert.Equal(0, s.World.ParkedBodyCount);
        if (pooled is not null) Assert.Same(pooledShape, pooled.GetComponent<SphereCollider>()!.Shapes![0]);
        var path = new List<Vector3>();
        for (var i = 0; i < 90; i++)
        {
            s.Steps(1);
            path.Add(ball.Position);
        }
        return path;
    }

    [Theory]
    [InlineData(Earlier.RollingBall)]
    [InlineData(Earlier.OddBall)]
    [InlineData(Earlier.StaticBox)]
    [InlineData(Earlier.ThisBall)]
    [InlineData(Earlier.MadeAhead)]
    public void A_ball_on_a_reused_body_moves_and_collides_exactly_as_on_a_fresh_one(Earlier earlier)
    {
        var fresh = Throw(Earlier.None);
        var reused = Throw(earlier);
        // Guards against two equal but empty flights. The wall's near face is at 2 - 0.1 = 1.9, so
        // a ball of radius 0.15 turns back at about x = 1.75; its path must pass 1.5 and end short
        // of its own peak.
        Assert.True(fresh.Max(p => p.X) > 1.5f && fresh[^1].X < fresh.Max(p => p.X), "the fresh ball reached the wall and bounced off");
        // Positions are compared with ==, without a tolerance, because the smallest leftover on a
        // reused body would grow over the 90 steps.
        for (var i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == reused[i], $"step {i}: fresh {fresh[i]}, reused {reused[i]}");
    }

    [Fact]
    public void A_disabled_ball_or_static_box_collides_with_nothing_and_its_body_serves_the_next_one()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var resting = s.Ball(new Vector3(0, 0.15f, 0));
        var crate = s.StaticBox(new Vector3(1, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "Crate");
        var trigger = s.TriggerBox(new Vector3(0.5f, 0.5f, 0), new Vector3(2, 1, 1));
        var log = trigger.GameObject.AddComponent<TriggerLog>();
        s.Steps(10);
        // Counted while the first ball and the crate are both in, so the same number at the end
        // shows that the two later balls brought no bodies of their own.
        var bodies = s.World.JitterWorld.RigidBodies.Count;
        resting.GameObject.SetActive(false);
        crate.GameObject.SetActive(false);
        s.Steps(1);
        Assert.Equal(2, s.World.ParkedBodyCount);
        // Cleared after the step in which both objects leave, so their exits are not held against
        // them; an entry for either one after this means a disabled object still touches the
        // trigger.
        log.Events.Clear();

        var onBall = s.Ball(new Vector3(0, 0.6f, 0), name: "OnBall");
        var onCrate = s.Ball(new Vector3(1, 1.2f, 0), name: "OnCrate");
        s.Steps(60);
        Assert.Equal(bodies, s.World.JitterWorld.RigidBodies.Count);
        Assert.Equal(0, s.World.ParkedBodyCount);
        // Both balls drop onto the places just vacated and must reach the floor, with their
        // centres near 0.15. A crate that still collided would hold OnCrate at 1 + 0.15 = 1.15,
        // and the old ball would hold OnBall at about 0.45 or push it aside.
        Assert.InRange(onBall.Position.Y, 0.13f, 0.16f);
        Assert.InRange(onCrate.Position.Y, 0.13f, 0.16f);
        Assert.InRange(onBall.Position.X, -0.01f, 0.01f);
        // The colon is part of the match: "Enter:OnBall" ends with "Ball" but not with ":Ball", so
        // the new balls' own events pass.
        Assert.DoesNotContain(log.Events, e => e.EndsWith(":Ball") || e.EndsWith(":Crate"));
        Assert.Contains("Enter:OnBall", log.Events);
    }

    [Fact]
    public void A_pooled_clone_makes_its_ball_shape_when_made_and_its_first_spawn_takes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var template = new GameObject("Ball") { Tag = "Ball" };
        template.AddComponent<SphereCollider>().Radius = 0.15f;
        template.AddComponent<Rigidbody>();
        var poolGo = new GameObject("Pool");
        var pool = poolGo.AddComponent<KORVEN.Engine.Pooling.ObjectPool>();
        pool.Template = template;
        s.Scene.Add(poolGo);
        Assert.True(pool.AddIdleClone());
        // The clone is idle, so the search must include inactive objects; Single also fails if the
        // pool holds more than the one clone asked for.
        var kept = poolGo.GetComponentsInChildren<SphereCollider>(includeInactive: true).Single().KeptShape;
        Assert.NotNull(kept);
        var ball = pool.Spawn(new Vector3(0, 0.5f, 0), Quaternion.Identity)!;
        s.Steps(30);
        // The same reference proves that the spawn took the shape made with the clone instead of
        // building another. The template, which is only copied, must end up without a shape of its
        // own.
        Assert.Same(kept, Assert.Single(ball.GetComponent<SphereCollider>()!.Shapes!));
        Assert.InRange(ball.Transform.Position.Y, 0.13f, 0.16f);
        Assert.Null(template.GetComponent<SphereCollider>()!.KeptShape);
    }

    [Fact]
    public void An_inactive_ball_prepared_for_activation_joins_with_the_shape_made_ahead()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = new GameObject("Bomb");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        go.AddComponent<SphereCollider>().Radius = 0.15f;
        go.AddComponent<Rigidbody>();
        go.SetActive(false);
        s.Scene.Add(go);
        s.Steps(2);
        var collider = go.GetComponent<SphereCollider>()!;
        // Two steps in the scene while inactive made no shape, so the one found below can only
        // come from PrepareForActivation.
        Assert.Null(collider.KeptShape);
        s.Host.PrepareForActivation(go);
        var kept = collider.KeptShape;
        Assert.NotNull(kept);
        go.SetActive(true);
        s.Steps(30);
        Assert.Same(kept, Assert.Single(collider.Shapes!));
        Assert.InRange(go.Transform.Position.Y, 0.13f, 0.16f);
    }

    [Fact]
    public void A_ball_growing_step_by_step_keeps_its_sphere_and_rests_on_its_new_radius_without_allocating()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.15f, 0));
        var collider = ball.GetComponent<SphereCollider>()!;
        s.Steps(10);
        var kept = Assert.Single(collider.Shapes!);
        long allocated = 0;
        for (var i = 1; i <= 40; i++)
        {
            // The scale runs 1.025, 1.05 and so on up to 1 + 40 × 0.025 = 2, so the collider has a
            // new size to take over in each of the 40 steps.
            ball.Transform.LocalScale = Vector3.One * (1f + i * 0.025f); // as a tween grows it
            s.Steps(1);
            if (i > 1) allocated += s.World.LastStepLayerAllocatedBytes; // the first re-attach of a world pays its one-offs
        }
        s.Steps(30);
        Assert.Equal(0, allocated);
        // Growth must resize the sphere in place: the same object is still the collider's single
        // shape after 40 changes of scale.
        Assert.Same(kept, Assert.Single(collider.Shapes!));
        Assert.InRange(ball.Transform.Position.Y, 0.28f, 0.31f); // radius 0.15 at twice the size
    }

    private sealed class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Pooled_clones_join_and_meet_a_trigger_for_the_first_time_without_allocating_in_the_physics_layer()
    {
        // the first run in a process also pays the runtime's one-offs (code compiled, types loaded);
        // what grows per world shows in the second
        FirstMeeting();
        var (joining, staying, volumeStays, ballStays) = FirstMeeting();
        Assert.Equal(0, joining);
        Assert.Equal(0, staying);
        // The step of entering gives no stay and the next gives one to each side of a pair, so the
        // volume counts 12, one per ball, and each ball counts 1.
        Assert.Equal(12, volumeStays);
        Assert.All(ballStays, stays => Assert.Equal(1, stays));
    }

    /// <summary>
    /// Clones and bodies are made before measuring, so the two measured steps hold just the joining
    /// with its enters, then the first stays. Each byte count is read before the next step replaces
    /// it.
    /// </summary>
    private static (long Joining, long Staying, int VolumeStays, List<int> BallStays) FirstMeeting()
    {
        using var s = new PhysicsScene();
        // Without gravity the balls stay where they are spawned, inside the volume for both
        // measured steps.
        s.World.Gravity = Vector3.Zero;
        var volume = s.TriggerBox(Vector3.Zero, new Vector3(4, 1, 4), "Volume");
        var atVolume = volume.GameObject.AddComponent<StayCounter>();
        var template = new GameObject("Ball") { Tag = "Ball" };
        template.AddComponent<SphereCollider>().Radius = 0.15f;
        template.AddComponent<Rigidbody>();
        template.AddComponent<StayCounter>();
        var poolGo = new GameObject("Pool");
        var pool = poolGo.AddComponent<KORVEN.Engine.Pooling.ObjectPool>();
        pool.Template = template;
        s.Scene.Add(poolGo);
        const int balls = 12;
        for (var i = 0; i < balls; i++) Assert.True(pool.AddIdleClone());
        s.World.ReserveBodies(balls);
        s.Steps(2);
        // Lays the balls out in a 4 by 3 grid one unit apart, so they touch the volume but not
        // each other. The division is on integers: i = 7 gives x = 3 - 1.5 = 1.5 and z = 1 - 1 =
        // 0.
        var spawned = Enumerable.Range(0, balls).Select(i => pool.Spawn(new Vector3(i % 4 - 1.5f, 0, i / 4 - 1), Quaternion.Identity)!).ToList();
        s.Steps(1); // they join and enter
        var joining = s.World.LastStepLayerAllocatedBytes;
        s.Steps(1); // the first stays of both object kinds
        var staying = s.World.LastStepLayerAllocatedBytes;
        return (joining, staying, atVolume.Stays, spawned.Select(b => b.GetComponent<StayCounter>()!.Stays).ToList());
    }

    [Fact]
    public void A_field_joining_reserved_bodies_and_swept_away_at_once_grows_nothing_in_the_simulation()
    {
        // each world shows the fault; another one rules out the runtime's one-offs in the first
        Assert.Equal(0, AllocationProbe.LeastOfFresh(2, () => JoinAndSweepAField().Joining));
        Assert.Equal(0, AllocationProbe.LeastOfFresh(2, () => JoinAndSweepAField().Sweep));
    }

    /// <summary>
    /// Joining is the physics layer's allocation in the step where the whole field enters. Sweep is
    /// what the calls that disable the colliders allocate on this thread, with no step after them.
    /// </summary>
    private static (long Joining, long Sweep) JoinAndSweepAField()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        s.Floor();
        s.Steps(1);
        const int field = 1200; // past the tree's first 1024 nodes
        s.World.ReserveBodies(field);
        var colliders = new List<SphereCollider>();
        // 40 balls to a row and 30 rows, 0.4 apart: wider than the 0.3 diameter and well above the
        // floor, so no contacts mix into the measurement. For i = 1199, x = 39 × 0.4 - 8 = 7.6 and
        // z = 29 × 0.4 - 6 = 5.6.
        for (var i = 0; i < field; i++) colliders.Add(s.Ball(new Vector3(i % 40 * 0.4f - 8, 1, i / 40 * 0.4f - 6), name: "B" + i).GetComponent<SphereCollider>()!);
        foreach (var c in colliders) c.PrepareShapes(); // as a pool's clones do
        s.Steps(1);
        var joining = s.World.LastStepLayerAllocatedBytes; // the shapes' entry into the tree is ours, the step is Jitter2's
        // First holds the thread's running total, then the difference, so nothing but the loop
        // between the two readings is counted.
        var sweep = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in colliders) c.Enabled = false;
        sweep = GC.GetAllocatedBytesForCurrentThread() - sweep;
        return (joining, sweep);
    }

    [Fact]
    public void A_reserved_field_turning_continuous_detection_on_at_once_grows_nothing_in_the_simulation()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Steps(1);
        const int field = 300;
        s.World.ReserveBodies(field);
        var balls = Enumerable.Range(0, field).Select(i => s.Ball(new Vector3(i % 20 * 0.4f - 4, 1, i / 20 * 0.4f - 3), name: "B" + i)).ToList();
        // The balls join in this step, which keeps the cost of joining out of the bytes measured
        // around the mode change.
        s.Steps(1);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in balls) b.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Reserved_bodies_serve_joining_balls_without_new_ones()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Steps(1);
        s.World.ReserveBodies(5);
        // Counted after reserving, so the spare bodies are already in it. An unchanged count with
        // five balls resting on the floor, and none parked, means each took a reserved body.
        var bodies = s.World.JitterWorld.RigidBodies.Count;
        var balls = Enumerable.Range(0, 5).Select(i => s.Ball(new Vector3(i * 0.5f, 0.5f, 0), name: "B" + i)).ToList();
        s.Steps(30);
        Assert.Equal(bodies, s.World.JitterWorld.RigidBodies.Count);
        Assert.Equal(0, s.World.ParkedBodyCount);
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0.13f, 0.16f));
        balls[0].GameObject.Destroy();
        s.Steps(1);
        // A destroyed ball hands its body back for reuse, just as a deactivated one does.
        Assert.Equal(1, s.World.ParkedBodyCount);
    }
}
