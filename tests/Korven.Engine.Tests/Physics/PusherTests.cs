/*
 * Tests that a kinematic pusher drives a field of loose balls without letting them through and
 * without throwing them. Field builds floor, balls and pusher, lets the balls settle while the
 * driver is disabled, and then enables it; each test sets StopZ before its first step, as the
 * driver otherwise has no limit. Both tests step one frame at a time to catch the fastest ball
 * speed at any moment, and then judge where the balls ended up. The pusher is either a box or a
 * one-sided sheet of two triangles, whose front faces lie 0.1 apart relative to the body.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using Xunit.Abstractions;

namespace KORVEN.Engine.Tests.Physics;

public sealed class PusherTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must equal the default radius of PhysicsScene.Ball, which Field relies on by passing none.
    /// </summary>
    private const float Radius = 0.15f;

    /// <summary>A settled block of balls in front of a pusher that starts at z = -3 and faces +Z.</summary>
    private static (PhysicsScene Scene, List<Rigidbody> Balls, Rigidbody Pusher, KinematicDriver Driver) Field(float speed, bool meshPusher, CollisionDetectionMode mode)
    {
        var s = new PhysicsScene();
        s.Floor();
        var balls = new List<Rigidbody>();
        for (var x = 0; x < 10; x++)
            for (var z = 0; z < 8; z++)
            {
                // 80 balls: 10 across at exactly one diameter, from x = -1.35 to 1.35, and 8 deep
                // at 0.31, from z = -2.2 to -0.03. The back row's rear is at -2.35, clear of the
                // pusher.
                var b = s.Ball(new Vector3(-1.35f + x * 0.3f, Radius + 0.01f, -2.2f + z * 0.31f), name: $"Ball{x}_{z}");
                b.Drag = 3;
                b.Interpolation = RigidbodyInterpolation.Interpolate;
                balls.Add(b);
            }
        var go = new GameObject("Pusher");
        go.Transform.Position = new Vector3(0, 0.35f, -3f);
        if (meshPusher)
        {
            // a vertical sheet facing +Z, like the inside of a scoop
            var mc = go.AddComponent<MeshCollider>();
            mc.SharedMesh = new KORVEN.Engine.Rendering.Mesh("Sheet")
            {
                Vertices = new[] { new Vector3(-2, -0.35f, 0), new Vector3(-2, 0.35f, 0), new Vector3(2, 0.35f, 0), new Vector3(2, -0.35f, 0) },
                Indices = new[] { 0, 2, 1, 0, 3, 2 },
            };
        }
        else go.AddComponent<BoxCollider>().Size = new Vector3(4, 0.7f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.CollisionDetection = mode;
        var driver = go.AddComponent<KinematicDriver>();
        driver.Body = rb;
        driver.Velocity = new Vector3(0, 0, speed);
        // Disabled before the object enters the scene; otherwise the 60 settling steps would
        // already drive the pusher through the balls.
        driver.Enabled = false;
        s.Scene.Add(go);
        s.Steps(60);
        driver.Enabled = true;
        return (s, balls, rb, driver);
    }

    [Theory]
    [InlineData(6f, false, CollisionDetectionMode.Discrete)]
    [InlineData(8f, false, CollisionDetectionMode.Discrete)]
    [InlineData(6f, true, CollisionDetectionMode.Continuous)]
    public void A_kinematic_pusher_moves_balls_ahead_of_it_without_tunnelling(float speed, bool mesh, CollisionDetectionMode mode)
    {
        var (s, balls, pusher, driver) = Field(speed, mesh, mode);
        using var _ = s;
        // The way from -3 to 4 takes 59 steps at speed 6 and 44 at speed 8, so within the 75 steps
        // the pusher also comes to a stop with the balls before it.
        driver.StopZ = 4f;
        var fastest = 0f;
        for (var i = 0; i < 75; i++)
        {
            s.Steps(1);
            // Sampled after each step, since a ball thrown for a moment is slowed by its drag and
            // would look harmless at the end.
            foreach (var b in balls) fastest = MathF.Max(fastest, b.Velocity.Length());
        }
        // The box is 0.2 deep, so its front is 0.1 ahead of the body; the sheet lies at the body's
        // own z.
        var front = pusher.Position.Z + (mesh ? 0 : 0.1f);
        // Balls near the pusher's ends (|x| up to 2) may slip round them, and balls higher than
        // 0.5 may have been lifted over the pile, so neither are counted.
        var behind = balls.Where(b => MathF.Abs(b.Position.X) < 1.8f && b.Position.Z < front - 0.05f && b.Position.Y < 0.5f).ToList();
        output.WriteLine($"pusher front {front}, fastest ball {fastest}, behind {behind.Count}");
        foreach (var b in behind.Take(4)) output.WriteLine($"  {b.Name} at {b.Position}");
        Assert.True(behind.Count == 0, $"{behind.Count} balls slipped through, e.g. {behind.FirstOrDefault()?.Position}");
        Assert.True(balls.Count(b => b.Position.Z > front - 0.05f) > 60, "the pusher did not carry the balls");
        Assert.True(fastest < speed * 2.5f, $"a ball was thrown at {fastest}");
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(8f, true)]
    public void Balls_pinned_between_the_pusher_and_a_wall_are_not_shot_out(float speed, bool mesh)
    {
        var (s, balls, pusher, driver) = Field(speed, mesh, CollisionDetectionMode.Continuous);
        using var _ = s;
        s.StaticBox(new Vector3(0, 0.5f, 3.5f), new Vector3(14, 1, 0.4f));
        // The wall's near face is at 3.5 - 0.2 = 3.3. The box stops at 3.0 with its front at 3.1,
        // the sheet at 3.1, which leaves 0.2 for balls 0.3 wide.
        driver.StopZ = 3.3f - (mesh ? 0 : 0.1f) - 0.2f; // leaves less than a ball's width: the pile is squeezed
        var fastest = 0f;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            foreach (var b in balls) fastest = MathF.Max(fastest, b.Velocity.Length());
        }
        // Past the middle of the wall below its top, under the floor, or well beyond the side
        // edges at 7. A ball that rolled over the wall above y = 1 is not counted.
        var escaped = balls.Where(b => (b.Position.Z > 3.5f && b.Position.Y < 1f) || b.Position.Y < -0.1f || MathF.Abs(b.Position.X) > 7.5f).ToList();
        output.WriteLine($"fastest ball {fastest}, escaped {escaped.Count}, highest {balls.Max(b => b.Position.Y)}");
        foreach (var b in escaped.Take(5)) output.WriteLine($"  {b.Name} at {b.Position}");
        Assert.True(fastest < speed * 2f, $"a ball was thrown at {fastest}");
        // squeezing a pile into a gap narrower than a ball still presses a few through: see LimitKinematicPush
        Assert.True(escaped.Count <= balls.Count / 20, $"{escaped.Count} balls were crushed through the wall or floor");
    }
}
