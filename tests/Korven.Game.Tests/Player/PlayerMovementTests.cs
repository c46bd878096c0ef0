using System.Numerics;
using KORVEN.Engine.Mathematics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    private sealed class Rig : IDisposable
    {
        public readonly PlayerTestScene S = new();
        public readonly PlayerInput Input;
        public readonly PlayerMovement Movement;
        public readonly Rigidbody Body;

        public Rig(Vector3 start, float yaw = 0f, bool kinematic = true)
        {
            var player = S.Scene.CreateObject("Player");
            Input = player.AddComponent<PlayerInput>();
            Input.Construct(S.Joystick);
            var scoop = player.CreateChild("Scoop", start);
            scoop.Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
            scoop.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.6f, 0.3f);
            Body = scoop.AddComponent<Rigidbody>();
            Body.IsKinematic = kinematic;
            Body.UseGravity = false;
            Movement = player.AddComponent<PlayerMovement>();
            Movement.playerInput = Input;
            Movement.scoopRB = Body;
            Movement.inputToRotationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            Movement.rotationKoefToSpeed = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            S.Frame();
        }

        public Transform Scoop => Body.Transform;
        public float Yaw => EulerMath.DeltaAngle(0f, Scoop.EulerAngles.Y);

        /// <summary>Sets the move vector; the movement sees it from the frame after next.</summary>
        public void Steer(Vector2 v)
        {
            Input.OverwriteInput = true;
            Input.OverwriteInputValue = v;
            S.Frame();
        }

        public void Dispose() => S.Dispose();
    }

    // input (x, y) against forward (x, y, z) -> signed yaw onto the input
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 180f)]     // exactly opposite counts as positive
    [InlineData(-1f, 0f, 1f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 0f, 1f, 45f)]
    [InlineData(0f, 1f, 1f, 0f, 0f, -90f)]
    [InlineData(0.3f, 0.4f, 0.6f, 0.7f, 0.8f, 0f)] // pitched forward: only its field projection counts
    [InlineData(0.3f, 0.4f, 0.6f, 0f, 0.8f, 0f)]   // aligned: the cosine may round past 1
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]         // no input
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]         // forward straight up
    public void The_facing_angle_is_the_yaw_that_turns_forward_onto_the_input(float ix, float iy, float fx, float fy, float fz, float expected)
    {
        var angle = PlayerMovement.SignedFacingAngle(new Vector2(ix, iy), new Vector3(fx, fy, fz));
        Assert.False(float.IsNaN(angle));
        Assert.Equal(expected, angle, 3);
        Assert.Equal(MathF.Abs(expected), PlayerMovement.FacingAngle(new Vector2(ix, iy), new Vector3(fx, fy, fz)), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(7f, 1f, 3f, 6f, 1f, 3f)]
    [InlineData(-6.5f, -2f, -12.5f, -6f, -2f, -12f)]
    [InlineData(-3f, 9f, 11f, -3f, 9f, 10.75f)]
    [InlineData(6f, 0f, 10.75f, 6f, 0f, 10.75f)]
    [InlineData(-6f, 0f, -12f, -6f, 0f, -12f)]
    public void Positions_are_kept_inside_the_field_rectangle(float x, float y, float z, float cx, float cy, float cz)
    {
        using var rig = new Rig(Vector3.Zero);
        Assert.Equal(new Vector3(cx, cy, cz), rig.Movement.ClampEndPosByLevelBounds(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(false)] // no input
    [InlineData(true)]  // frozen with the stick pushed
    public void Standing_zeroes_both_velocities_and_the_asked_speed(bool frozen)
    {
        using var rig = new Rig(new Vector3(1f, 0f, 2f), kinematic: false);
        rig.Steer(new Vector2(0f, 1f));
        rig.S.Frame(2);
        Assert.True(rig.Movement.VirtualVelocity > 0f);

        rig.Body.Velocity = new Vector3(2f, 0f, 1f);
        rig.Body.AngularVelocity = new Vector3(0f, 3f, 0f);
        rig.Movement.FreezeMovement = frozen;
        rig.Steer(frozen ? new Vector2(0f, 1f) : Vector2.Zero);
        var at = rig.Scoop.Position;
        rig.S.Frame(10);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
        Assert.Equal(0f, rig.Movement.VirtualVelocity);
        Assert.True(Vector3.Distance(at, rig.Scoop.Position) < 1e-4f, "the scoop drifted");
    }

    // stick, smallInputSlowsRotation -> yaw after one step from facing +Z
    [Theory]
    [InlineData(1f, 0f, true, 7.2f)]     // full turn rate: 360 degrees per second in 0.02 s
    [InlineData(-1f, 0f, true, -7.2f)]
    [InlineData(0.5f, 0f, true, 3.6f)]   // half deflection: scaled by the curve at 0.5
    [InlineData(0.5f, 0f, false, 7.2f)]
    [InlineData(0f, -1f, true, 7.2f)]    // straight back turns towards +yaw
    [InlineData(0.02f, 0.2f, false, 5.71f)] // the angle itself is below the largest step
    public void One_step_turns_at_most_the_turn_rate(float x, float y, bool slows, float expectedYaw)
    {
        using var rig = new Rig(Vector3.Zero);
        rig.Movement.smallInputSlowsRotation = slows;
        rig.Steer(new Vector2(x, y));
        var steps = rig.S.Host.Time.PhysicsStepCount;
        rig.S.Frame();
        Assert.Equal(steps + 1, rig.S.Host.Time.PhysicsStepCount);
        Assert.Equal(expectedYaw, rig.Yaw, 2);
        var e = rig.Scoop.EulerAngles;
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, e.X), 3);
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, e.Z), 3);
    }

    [Fact]
    public void The_scoop_travels_along_its_facing_slowed_by_the_angle_while_the_asked_speed_ignores_it()
    {
        using var rig = new Rig(Vector3.Zero);
        rig.Steer(new Vector2(0.5f, 0f)); // half deflection at a right angle to the facing
        rig.S.Frame();
        Assert.Equal(1.5f, rig.Movement.VirtualVelocity, 5);
        // 1.5 units/s x 0.02 s x factor 0.5, along the old facing +Z
        Assert.Equal(0f, rig.Scoop.Position.X, 5);
        Assert.Equal(0.015f, rig.Scoop.Position.Z, 4);
    }

    [Fact]
    public void A_stick_opposite_the_facing_turns_on_the_spot_first_and_speeds_up_as_it_comes_round()
    {
        using var rig = new Rig(Vector3.Zero);
        rig.Steer(new Vector2(0f, -1f));
        rig.S.Frame();
        Assert.True(rig.Scoop.Position.Length() < 1e-5f, "moved while facing away");
        var travelled = new List<float>();
        var last = rig.Scoop.Position;
        for (var i = 0; i < 26; i++)
        {
            rig.S.Frame();
            travelled.Add(Vector3.Distance(last, rig.Scoop.Position));
            last = rig.Scoop.Position;
        }
        Assert.Equal(180f, EulerMath.Wrap(rig.Scoop.EulerAngles.Y), 2); // 25 steps of 7.2
        for (var i = 1; i < 25; i++) Assert.True(travelled[i] > travelled[i - 1], $"step {i} did not speed up");
        Assert.Equal(3f * PlayerTestScene.Step, travelled[^1], 4);
    }

    // start, yaw (the stick points the same way) -> the edge holds one axis, the other slides on
    [Theory]
    [InlineData(5.9f, 0f, 60f, 'x', 6f)]
    [InlineData(-5.9f, 0f, -60f, 'x', -6f)]
    [InlineData(0f, 10.7f, 30f, 'z', 10.75f)]
    [InlineData(0f, -11.9f, 150f, 'z', -12f)]
    public void At_the_field_edge_the_scoop_stays_on_the_edge_and_slides_along_it(float x, float z, float yaw, char heldAxis, float edge)
    {
        var start = new Vector3(x, 0.4f, z);
        using var rig = new Rig(start, yaw);
        var r = yaw * EulerMath.Deg2Rad;
        rig.Steer(new Vector2(MathF.Sin(r), MathF.Cos(r)));
        rig.S.Frame(30);
        var p = rig.Scoop.Position;
        var held = heldAxis == 'x' ? p.X : p.Z;
        var slid = heldAxis == 'x' ? p.Z - start.Z : p.X - start.X;
        Assert.Equal(edge, held, 4);
        Assert.Equal(0.4f, p.Y, 5);
        // 30 steps of 0.06 units, half of each along the edge: the clamp takes nothing from the slide
        Assert.Equal(0.9f, slid, 3);
        Assert.Equal(yaw, rig.Yaw, 2);
    }
}
