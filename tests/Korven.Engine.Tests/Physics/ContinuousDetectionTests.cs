/*
 * Checks that continuous collision detection stops balls that cross a thin sheet within a single
 * step, and that sweeping is kept to the cases that need it. Shot builds a ball and a sheet and
 * returns a live scene, which the calling test must dispose. The tests then step it and compare
 * the ball's position with the sheet, or read World.SweptBodies to see whether a sweep took place.
 */
using System.Numerics;
using KORVEN.Engine.Physics;

namespace KORVEN.Engine.Tests.Physics;

public sealed class ContinuousDetectionTests
{
    /// <summary>A weightless ball of radius 0.15 at z = 0 flying at +Z towards a static sheet 2 cm thick at z = 3.</summary>
    private static (PhysicsScene Scene, Rigidbody Ball) Shot(float speed, CollisionDetectionMode mode)
    {
        var s = new PhysicsScene();
        s.StaticBox(new Vector3(0, 1, 3), new Vector3(4, 4, 0.02f), "Sheet");
        var ball = s.Ball(new Vector3(0, 1, 0));
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        // The ball joins at rest, so its first step of travel starts from z = 0 at the full speed
        // set below.
        s.Steps(1);
        ball.Velocity = new Vector3(0, 0, speed);
        return (s, ball);
    }

    [Theory]
    [InlineData(40f, CollisionDetectionMode.Continuous)]
    [InlineData(40f, CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(80f, CollisionDetectionMode.ContinuousSpeculative)]
    [InlineData(1.5f, CollisionDetectionMode.Continuous)]
    [InlineData(3.5f, CollisionDetectionMode.ContinuousDynamic)]
    public void A_continuous_ball_does_not_pass_through_a_thin_sheet_at_any_speed(float speed, CollisionDetectionMode mode)
    {
        var (s, ball) = Shot(speed, mode);
        using var _ = s;
        var swept = 0;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            // The highest count over all steps is kept, because a shot is swept only while it is
            // fast and may have slowed by the end.
            swept = Math.Max(swept, s.World.SweptBodies);
        }
        Assert.True(ball.Position.Z < 3f, $"the ball at {speed} m/s ended at z = {ball.Position.Z}, behind the sheet");
        // travel under half the radius a step is caught by the plain contact, so only fast shots are swept
        var fast = speed * PhysicsScene.Step > PhysicsWorld.SweepTravelShare * 0.15f;
        // With steps of 0.02 s, 3.5 m/s covers 0.07, just under half the radius (0.075), and must
        // not be swept; 40 m/s covers 0.8 and must be.
        Assert.Equal(fast ? 1 : 0, swept);
    }

    [Theory]
    [InlineData(40f, 30f, 35f)]
    [InlineData(-60f, 45f, 20f)]
    [InlineData(25f, -70f, -50f)]
    public void A_fast_continuous_ball_stays_inside_a_box_of_thin_sheets(float vx, float vy, float vz)
    {
        using var s = new PhysicsScene();
        const float half = 0.6f, thin = 0.02f;
        // Builds six sheets by writing to one component of the vectors: axis 1 with side -1 gives
        // a sheet at y = -0.6 that is 0.02 thick in y. The other two sizes are 1.3, reaching 0.65
        // each way, so neighbouring sheets overlap at the edges and leave no gap.
        for (var axis = 0; axis < 3; axis++)
            foreach (var side in new[] { -1f, 1f })
            {
                var at = Vector3.Zero;
                var size = new Vector3(2 * half + 0.1f);
                at[axis] = side * half;
                size[axis] = thin;
                s.StaticBox(at + new Vector3(0, 1, 0), size, $"Sheet{axis}{side}");
            }
        var ball = s.Ball(new Vector3(0, 1, 0));
        ball.UseGravity = false;
        ball.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        s.Steps(1);
        ball.Velocity = new Vector3(vx, vy, vz);
        for (var i = 0; i < 200; i++)
        {
            s.Steps(1);
            // Measured from the box's centre at y = 1 and checked after each step, so a ball that
            // slips out and comes back still fails.
            var p = ball.Position - new Vector3(0, 1, 0);
            Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Y) < half && MathF.Abs(p.Z) < half,
                $"step {i}: the ball left the box at {p} moving {ball.Velocity}");
        }
    }

    [Fact]
    public void A_discrete_ball_this_fast_does_pass_through_the_sheet()
    {
        var (s, ball) = Shot(40f, CollisionDetectionMode.Discrete);
        using var _ = s;
        // At 0.8 m a step the centre goes from about 2.4 to 3.2, and both are further from the
        // sheet than the 0.16 at which they touch. This shows that the shots above do need the
        // sweep.
        s.Steps(20);
        Assert.True(ball.Position.Z > 3f, $"the discrete ball stopped at z = {ball.Position.Z}");
    }

    [Fact]
    public void A_slow_ball_is_swept_while_a_fast_kinematic_body_moves()
    {
        var (s, _) = Shot(1f, CollisionDetectionMode.Continuous);
        using var __ = s;
        var pusher = s.Box(new Vector3(0, 1, -2), new Vector3(1, 1, 0.1f), kinematic: true);
        s.Steps(1);
        Assert.Equal(0, s.World.SweptBodies);
        // At 1 m/s the ball covers only 0.02 a step and is not swept on its own account. The
        // pusher covers 0.4 a step, which is enough for the ball to be swept although the pusher
        // moves sideways, two units away.
        var driver = pusher.GameObject.AddComponent<KinematicDriver>();
        driver.Body = pusher;
        driver.Velocity = new Vector3(20, 0, 0);
        s.Steps(2);
        Assert.Equal(1, s.World.SweptBodies);
    }

    [Fact]
    public void A_fast_ball_is_swept_against_a_wall_but_not_against_another_ball()
    {
        // 0.9 m a step: no step finds the two balls overlapping, so only a sweep could make them meet
        var (s, ball) = Shot(0.9f / PhysicsScene.Step, CollisionDetectionMode.ContinuousDynamic);
        using var _ = s;
        // Halfway between the fast ball's stops at 0.9 and 1.8: 0.45 from each, more than the 0.3
        // at which two balls touch.
        var other = s.Ball(new Vector3(0, 1, 1.35f));
        other.UseGravity = false;
        other.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        s.Steps(30);
        Assert.True(other.Velocity.Length() < 0.01f && MathF.Abs(other.Position.Z - 1.35f) < 0.01f,
            $"the resting ball was hit: at {other.Position}, moving {other.Velocity}");
        Assert.True(ball.Position.Z is > 1.35f and < 3f, $"the fast ball ended at z = {ball.Position.Z}");
    }
}
