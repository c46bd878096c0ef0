/*
 * Checks the behaviour of a single rigid body against numbers worked out by hand: resting contact,
 * forces, drag, kinematic moves, teleports, interpolation and the time a body spends in the
 * simulation. Each test builds its own PhysicsScene and advances it with Steps, where one step is
 * 0.02 s and one frame. Many expected values are exact only because gravity is switched off first,
 * so that nothing but the tested effect changes the velocity. What is asserted before a step and
 * what after it matters: some changes act at once, others wait for the next step.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_resting_on_the_floor_neither_sinks_nor_jitters(bool meshFloor)
    {
        using var s = new PhysicsScene();
        if (meshFloor) s.MeshFloor();
        else s.Floor();
        var ball = s.Ball(new Vector3(0.3f, 0.4f, -0.2f));
        ball.Drag = 3;
        // 3 s to fall from 0.4 and come to rest, so that the 100 samples below see only the
        // resting state.
        s.Steps(150);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            s.Steps(1);
            var y = ball.Transform.Position.Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        // The centre of a resting ball belongs at its radius, 0.15. It may sink in by 12 mm or
        // float by 10 mm, while the wander checked below is held to 2 mm.
        Assert.InRange(min, 0.15f - 0.012f, 0.16f);
        Assert.InRange(max, 0.15f - 0.012f, 0.16f);
        Assert.True(max - min < 0.002f, $"ball height wandered from {min} to {max}");
        Assert.True(ball.Velocity.Length() < 0.05f, $"resting ball still moves at {ball.Velocity}");
        Assert.InRange(ball.Transform.Position.X, 0.29f, 0.31f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F / m × dt = 10 / 2 × 0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]   // a × dt
    [InlineData(ForceMode.Impulse, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 10f)]  // Δv
    public void Force_modes_change_velocity_by_the_textbook_amount_once(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball(new Vector3(0, 5, 0), mass: 2f);
        // Angular drag is cleared; linear drag keeps its default, which must be zero for the
        // velocity to stay the same in the last step.
        rb.AngularDrag = 0;
        // One step before the forces, so they act on a body that is already being simulated.
        s.Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // A second call along another axis shows that forces of the same mode add up instead of
        // the later one replacing the earlier.
        rb.AddForce(new Vector3(0, 0, -10), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(-expected, rb.Velocity.Z, 4);
        var x = rb.Position.X;
        s.Steps(1);
        // Unchanged after another step: a force is used up by the step that applies it. For
        // Impulse the ball keeps 5 and moves 5 × 0.02 = 0.1 in that step.
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(x + expected * PhysicsScene.Step, rb.Position.X, 4);
    }

    [Fact]
    public void Forces_use_the_mass_at_the_step_and_are_ignored_by_kinematic_bodies()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball(new Vector3(0, 5, 0), mass: 1f);
        rb.AddForce(Vector3.UnitX, ForceMode.Impulse);
        // The mass changes between the call and the step. The result is 1 / 4 = 0.25, where
        // dividing at the time of the call would give 1.
        rb.Mass = 4f;
        s.Steps(1);
        Assert.Equal(0.25f, rb.Velocity.X, 4);

        var k = s.Box(new Vector3(5, 5, 0), Vector3.One, kinematic: true);
        k.AddForce(Vector3.UnitX * 100, ForceMode.VelocityChange);
        // Setting a velocity directly doesn't move a kinematic body either; the position is
        // compared exactly, as nothing may touch it.
        k.Velocity = Vector3.UnitY;
        s.Steps(3);
        Assert.Equal(new Vector3(5, 5, 0), k.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void Drag_scales_velocity_by_one_over_one_plus_drag_times_step_each_step(float drag)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball(new Vector3(0, 5, 0));
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(5, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        s.Steps(25);
        // For drag 3 a step divides by 1.06, so 25 steps leave 5 / 1.06^25 ≈ 1.165. An exponential
        // decay would give 5 × e^-1.5 ≈ 1.116, which three decimals tell apart.
        var factor = MathF.Pow(1f / (1f + drag * PhysicsScene.Step), 25);
        Assert.Equal(5f * factor, rb.Velocity.X, 3);
        Assert.Equal(2f * factor, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void MovePosition_and_MoveRotation_bring_a_kinematic_body_to_the_target_in_the_next_step_only()
    {
        using var s = new PhysicsScene();
        var k = s.Box(new Vector3(0, 1, 0), new Vector3(1, 1, 1), kinematic: true);
        var target = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        k.MovePosition(new Vector3(0.2f, 1, 0.1f));
        k.MoveRotation(target);
        // The transform hasn't moved yet: both calls only record a target for the next step.
        Assert.Equal(new Vector3(0, 1, 0), k.Transform.Position);
        s.Steps(1);
        VectorAssert.Near(new Vector3(0.2f, 1, 0.1f), k.Transform.Position, 1e-4f);
        // The absolute value is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, k.Transform.Rotation)) > 0.99999f);
        // The velocity comes from the distance covered in the step: 0.2 / 0.02 = 10. It lets the
        // body push others while it moves.
        Assert.Equal(10f, k.Velocity.X, 3);
        s.Steps(2);
        VectorAssert.Near(new Vector3(0.2f, 1, 0.1f), k.Transform.Position, 1e-4f);
        // The target is used once, so with no new call the velocity falls back to zero and the
        // body doesn't drift on.
        Assert.Equal(Vector3.Zero, k.Velocity);
    }

    [Fact]
    public void A_template_has_no_body_and_a_body_lives_from_placement_until_disable_or_destroy()
    {
        using var s = new PhysicsScene();
        var template = new GameObject("BallTemplate");
        template.AddComponent<SphereCollider>();
        var trb = template.AddComponent<Rigidbody>();
        // The template was never added to the scene, and having a Rigidbody isn't enough to be
        // simulated.
        Assert.False(trb.IsInSimulation);
        Assert.Equal(0, s.World.BodyCount);

        var clone = s.Host.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity, null);
        var rb = clone.GetComponent<Rigidbody>()!;
        // Instantiate places the clone in the live scene, so its body exists before any step has
        // run.
        Assert.True(rb.IsInSimulation);
        Assert.False(trb.IsInSimulation);
        Assert.Equal(1, s.World.BodyCount);
        s.Steps(5);
        Assert.True(clone.Transform.Position.Y < 3f);
        Assert.Equal(Vector3.Zero, template.Transform.Position);

        // Switching the object off and on removes and restores the body at once, with no step
        // between; after Destroy the count is read only once a frame has passed.
        clone.SetActive(false);
        Assert.Equal(0, s.World.BodyCount);
        clone.SetActive(true);
        Assert.Equal(1, s.World.BodyCount);
        clone.Destroy();
        s.Steps(1);
        Assert.Equal(0, s.World.BodyCount);
        Assert.False(rb.IsInSimulation);
    }

    [Fact]
    public void Adding_a_rigid_body_to_live_static_colliders_takes_them_along_and_removing_it_leaves_them_static()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<BoxCollider>();
        var child = go.CreateChild("Lid", new Vector3(0, 0.6f, 0));
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        s.Scene.Add(go);
        s.Steps(3);
        Assert.Null(go.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Without a Rigidbody, parent and child colliders are two separate static bodies.
        Assert.Equal(2, s.World.BodyCount);

        var rb = go.AddComponent<Rigidbody>();
        s.Steps(20);
        // Both colliders now belong to one body, including the child's, which had no Rigidbody
        // added to its own object.
        Assert.Equal(1, s.World.BodyCount);
        Assert.Equal(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.True(go.Transform.Position.Y < 4.5f);
        // The child keeps its offset of 0.6 during the fall, so the two move as one rigid piece.
        Assert.Equal(go.Transform.Position.Y + 0.6f, child.Transform.Position.Y, 4);

        rb.DestroyComponent();
        s.Steps(1);
        // Read one step after the removal, so the exact comparison covers only steps in which the
        // object has no body.
        var y = go.Transform.Position.Y;
        s.Steps(10);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Equal(2, s.World.BodyCount);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body_and_a_static_collider_follows_its_transform()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball(new Vector3(0, 5, 0));
        s.Steps(1);
        // Written to the transform and not to the body; the next step must carry it over instead
        // of putting the old pose back.
        rb.Transform.Position = new Vector3(3, 5, 0);
        s.Steps(1);
        VectorAssert.Near(new Vector3(3, 5, 0), rb.Position, 1e-5f);

        var wall = s.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        var ball = s.Ball(new Vector3(0, 0, 8));
        ball.Velocity = new Vector3(0, 0, -2);
        // The near face moves from z = 5.5 to 7.5. In 40 steps the ball could travel 2 × 0.8 =
        // 1.6, to 6.4, so it ends beyond 7.5 only if the wall's body followed its transform.
        wall.Transform.Position = new Vector3(0, 0, 7);
        s.Steps(40);
        Assert.True(ball.Position.Z > 7.5f, $"ball passed the moved wall: {ball.Position}");
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_the_last_two_steps_and_read_at_the_step_pose_otherwise()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = s.Ball(new Vector3(0, 5, 0));
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        var probe = rb.GameObject.AddComponent<PoseProbe>();
        s.Steps(3);
        var stepX = rb.Position.X;
        // Back to NaN, so a callback that doesn't run in the next frame fails the comparison
        // instead of passing with an old value.
        probe.Clear();
        s.Host.Frame(0.01f); // half a step, no physics step
        Assert.Equal(stepX, probe.UpdateX, 5);
        // Drawing lags behind the simulation: half a step after the last one, the drawn pose is
        // halfway between the last two, here 0.5 × 0.02 × 1 = 0.01 behind. Update and later reads
        // still get the step pose.
        Assert.Equal(stepX - 0.5f * PhysicsScene.Step, probe.GuiX, 4);
        Assert.Equal(stepX, rb.Transform.Position.X, 5);

        rb.Interpolation = RigidbodyInterpolation.None;
        // Together with the 0.01 before, 0.015 has passed, still less than a step, so stepX
        // remains the current position.
        s.Host.Frame(0.005f);
        Assert.Equal(stepX, probe.GuiX, 5);
    }

    /// <summary>
    /// Records the position seen from Update and from OnGUI, as the same transform can give two
    /// answers within one frame.
    /// </summary>
    private sealed class PoseProbe : Component
    {
        public float UpdateX = float.NaN, GuiX = float.NaN;
        public void Clear() => UpdateX = GuiX = float.NaN;
        protected internal override void Update() => UpdateX = Transform.Position.X;
        protected internal override void OnGUI() => GuiX = Transform.Position.X;
    }
}
