/*
 * Tests when balls fall asleep, what wakes them, and that sleepers stay solid to whatever meets
 * them. Pile and Groove build settled groups of balls between static walls; both return a scene
 * that the test must dispose. The tests check first that the balls really sleep, then disturb them
 * or something that holds them up, and step on to see who wakes and where they end. Waking is
 * often sampled after each single step, because a ball that woke may be asleep again by the end.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

public sealed class SleepTests
{
    /// <summary>
    /// Must equal the default radius of PhysicsScene.Ball, as the builders here place balls by R
    /// but pass no radius.
    /// </summary>
    private const float R = 0.15f;

    /// <summary>A block of balls on the floor between walls, settled for <paramref name="settle"/> steps.</summary>
    private static (PhysicsScene Scene, List<Rigidbody> Balls) Pile(int columns = 6, int rows = 6, int layers = 2, int settle = 100)
    {
        var s = new PhysicsScene();
        s.Floor();
        // Half the inner width: six columns give 6 × 0.15 + 0.1 = 1. Each wall is 0.2 thick and
        // centred 0.1 further out, so its inner face lies exactly there.
        var half = columns * R + 0.1f;
        s.StaticBox(new Vector3(-half - 0.1f, 0.5f, 0), new Vector3(0.2f, 1, 4));
        s.StaticBox(new Vector3(half + 0.1f, 0.5f, 0), new Vector3(0.2f, 1, 4));
        var balls = new List<Rigidbody>();
        for (var l = 0; l < layers; l++)
            for (var x = 0; x < columns; x++)
                for (var z = 0; z < rows; z++)
                {
                    // Each layer is shifted by half a ball in x and z and raised by 0.28, a little
                    // less than a diameter, so its balls sit in the hollows of the layer below.
                    var b = s.Ball(new Vector3(-half + R + 0.05f + x * 0.31f + l * 0.15f, R + 0.01f + l * 0.28f, -0.9f + z * 0.31f + l * 0.15f), name: $"B{l}_{x}_{z}");
                    b.Drag = 3;
                    b.AngularDrag = 0.5f;
                    balls.Add(b);
                }
        // With settle 0 the pile is returned untouched, for a test that must act on it before
        // anything can fall asleep.
        s.Steps(settle);
        return (s, balls);
    }

    [Fact]
    public void A_pile_falling_asleep_on_reserved_bodies_drops_its_contacts_without_growing_the_contact_pool()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Steps(1);
        // Reserved before the balls are made, with room for all 288 and the floor, so growth for
        // their number is not what the trace picks up.
        s.World.ReserveBodies(300);
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 288; i++)
        {
            // Layers of 8 × 8 balls, the last half full. For i = 75 the column is 75 % 8 = 3, the
            // row 75 / 8 % 8 = 1 and the layer 75 / 64 = 1. The divisions are integer ones and
            // must run before the multiplication by a float.
            var b = s.Ball(new Vector3(-1.2f + i % 8 * 0.31f, R + 0.01f + i / 64 * 0.3f, -1.2f + i / 8 % 8 * 0.31f), name: "B" + i);
            b.Drag = 3;
            balls.Add(b);
        }
        var trace = s.Host.AllocationTrace;
        var biggest = 0L;
        for (var step = 0; step < 240; step++)
        {
            trace.Clear();
            // Tracing is on only during the step, so what the test itself allocates isn't
            // recorded; clearing it first keeps steps apart.
            trace.Enabled = true;
            s.Steps(1);
            trace.Enabled = false;
            // Keeps the largest single entry and not a sum, since one large allocation is what a
            // growing pool would show.
            for (var i = 0; i < trace.Count; i++)
                if (trace[i].What == "physics: sleep") biggest = Math.Max(biggest, trace[i].Bytes);
        }
        // Guards the check below, which would pass with nothing recorded if the balls never slept.
        Assert.True(s.World.RestingCount > 200, $"only {s.World.RestingCount} balls fell asleep");
        // what may remain is an island's body set growing (a few hundred bytes); the pool's stack grew by kilobytes
        Assert.InRange(biggest, 0, 1023);
    }

    [Fact]
    public void A_pile_settles_and_sleeps_even_while_a_ball_touching_it_is_kept_awake()
    {
        var (s, balls) = Pile(settle: 0);
        using var _ = s;
        // the pile's edge ball is pressed into the wall every step: it never rests, and with Jitter2's
        // islands alone it kept the whole pile (one island through the contacts) awake
        var pressed = balls.OrderBy(b => b.Position.X).First();
        var pusher = pressed.GameObject.AddComponent<ForceEveryStep>();
        pusher.Body = pressed;
        pusher.Force = new Vector3(-0.5f, 0, 0);
        s.Steps(250);
        var before = balls.Select(b => b.Position).ToArray();
        var awake = balls.Where(b => b != pressed && !b.IsSleeping).Select(b => $"{b.Name} {b.Position} v {b.Velocity} w {b.AngularVelocity}").ToList();
        Assert.True(awake.Count == 0, $"still awake: {string.Join(", ", awake.Take(8))}");
        Assert.False(pressed.IsSleeping);
        // The count is taken over the whole world, so exactly the pressed ball is awake.
        Assert.Equal(1, s.World.AwakeBodyCount);
        s.Steps(100);
        for (var i = 0; i < balls.Count; i++)
            if (balls[i] != pressed) Assert.True(Vector3.Distance(before[i], balls[i].Position) < 1e-4f, $"{balls[i].Name} moved in its sleep");
        // Sleepers must report zero velocity, not the small rest they had when they fell asleep.
        Assert.All(balls.Where(b => b.Resting), b => Assert.Equal(Vector3.Zero, b.Velocity));
    }

    /// <summary>Two balls side by side in a channel with a third resting in the groove between them.</summary>
    private static (PhysicsScene Scene, Rigidbody Left, Rigidbody Top, BoxCollider Floor, BoxCollider Front) Groove()
    {
        // The walls' inner faces are at x = ±0.3 and z = ±0.15, so the two lower balls fill the
        // channel and can't roll away.
        var s = new PhysicsScene();
        var floor = s.Floor(2, 2);
        s.StaticBox(new Vector3(-0.4f, 0.5f, 0), new Vector3(0.2f, 1, 2), "WallL");
        s.StaticBox(new Vector3(0.4f, 0.5f, 0), new Vector3(0.2f, 1, 2), "WallR");
        s.StaticBox(new Vector3(0, 0.5f, -0.25f), new Vector3(2, 1, 0.2f), "WallB");
        var front = s.StaticBox(new Vector3(0, 0.5f, 0.25f), new Vector3(2, 1, 0.2f), "WallF");
        var left = s.Ball(new Vector3(-0.15f, R, 0), name: "Left");
        var right = s.Ball(new Vector3(0.15f, R, 0), name: "Right");
        // Balls touching in a groove 0.3 wide have centres √(0.3² - 0.15²) ≈ 0.26 apart in height,
        // so 0.27 starts the top ball just above contact.
        var top = s.Ball(new Vector3(0, R + 0.27f, 0), name: "Top");
        s.Steps(80);
        // The tests using this are about waking, so they would prove nothing if one of the balls
        // were still awake.
        Assert.True(left.IsSleeping && right.IsSleeping && top.IsSleeping, "the groove did not fall asleep");
        return (s, left, top, floor, front);
    }

    /// <summary>
    /// Ways to take the support away, each named by the string that the switch in the test below
    /// looks for.
    /// </summary>
    public static TheoryData<string> Supports => new() { "destroyed", "disabled", "teleported", "pushed", "shrunk", "floor moved" };

    [Theory]
    [MemberData(nameof(Supports))]
    public void A_ball_on_sleeping_balls_falls_when_its_support_goes(string how)
    {
        var (s, left, top, floor, front) = Groove();
        using var _ = s;
        var restY = top.Position.Y;
        // A ball on the floor has its centre at 0.15, so a height above 0.35 proves that it really
        // rests on the two others.
        Assert.True(restY > 0.35f, $"top ball at {top.Position}");
        switch (how)
        {
            case "destroyed": left.GameObject.Destroy(); break;
            case "disabled": left.GameObject.SetActive(false); break;
            case "teleported": left.Position = new Vector3(-0.15f, 3f, 5f); break;
            case "pushed":
                // The front wall touches the left ball and would stop it, so collisions between
                // the two are switched off before the push.
                s.World.IgnoreCollision(left.GetComponent<SphereCollider>()!, front);
                left.AddForce(new Vector3(0, 0, 1.5f), ForceMode.VelocityChange);
                break;
            case "shrunk": left.GetComponent<SphereCollider>()!.Radius = 0.05f; break;
            // Here neither ball is touched: the static floor drops by 3 and the sleepers above
            // must notice it.
            case "floor moved": floor.Transform.Position += new Vector3(0, -3f, 0); break;
        }
        s.Steps(60);
        // Asked first because it names the likely failure, a ball asleep in mid-air; the next
        // check also catches one that is awake but hasn't fallen.
        Assert.False(top.IsSleeping && top.Position.Y > restY - 0.1f, $"top ball hangs at {top.Position} ({how})");
        Assert.True(top.Position.Y < restY - 0.1f, $"top ball at {top.Position} ({how})");
    }

    /// <summary>
    /// Ways to disturb a sleeping ball, again matched by name in the switch below.
    /// </summary>
    public static TheoryData<string> Wakers => new() { "force", "velocity", "wake up", "move position", "mass", "gravity", "ball dropped on it" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_ball_wakes_when_something_acts_on_it(string how)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, R, 0));
        s.Steps(60);
        Assert.True(ball.IsSleeping);
        var start = ball.Position;
        switch (how)
        {
            case "force": ball.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange); break;
            case "velocity": ball.Velocity = new Vector3(2, 0, 0); break;
            case "wake up":
                ball.WakeUp();
                // WakeUp is checked by itself after a step, before the force that follows, since
                // the force would wake the ball anyway.
                s.Steps(1);
                Assert.False(ball.IsSleeping);
                ball.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
                break;
            case "move position": ball.MovePosition(start + new Vector3(0, 1, 0)); break;
            // 6 / 3 gives the same change in velocity of 2 as the other cases, so they share one
            // expected range.
            case "mass": ball.Mass = 3; ball.AddForce(new Vector3(6, 0, 0), ForceMode.Impulse); break;
            case "gravity": s.World.Gravity = new Vector3(9.81f, 0, 0); break;
            case "ball dropped on it": s.Ball(start + new Vector3(0.1f, 1.2f, 0), name: "Dropped"); break;
        }
        var woke = false;
        // Gravity turned sideways and a ball falling from 1.2 above need time to act; the direct
        // cases must show within 3 steps.
        for (var i = 0; i < (how is "ball dropped on it" or "gravity" ? 60 : 3); i++)
        {
            s.Steps(1);
            woke |= !ball.IsSleeping;
        }
        Assert.True(woke, $"the ball never woke ({how})");
        // A hit from above needs only to wake the ball, and it may leave it nearly where it was.
        if (how == "ball dropped on it") return;
        Assert.True(Vector3.Distance(start, ball.Position) > 0.03f, $"ball stayed at {ball.Position} ({how})");
        // This case moves the ball up by 1 and not along x, so the range below doesn't apply.
        if (how == "move position") return;
        // the woken ball moves like any awake ball: the force's Δv of 2 took it about 2 × 0.06 s (less drag)
        if (how is "force" or "velocity" or "wake up" or "mass") Assert.InRange(ball.Position.X - start.X, 0.08f, 0.13f);
    }

    [Fact]
    public void Sleep_puts_a_ball_to_sleep_at_once_and_a_ball_landing_on_it_wakes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, R, 0));
        ball.Drag = 3;
        ball.AngularDrag = 0.5f;
        s.Steps(2);
        ball.Sleep();
        // Checked before another step runs: Sleep acts at once and also clears the velocity.
        Assert.True(ball.IsSleeping);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        s.Steps(10);
        Assert.True(ball.IsSleeping);
        var falling = s.Ball(new Vector3(0.05f, 1.5f, 0), name: "Falling");
        falling.Drag = 3;
        falling.AngularDrag = 0.5f;
        var woke = false;
        for (var i = 0; i < 40; i++)
        {
            s.Steps(1);
            woke |= !ball.IsSleeping;
        }
        Assert.True(woke, "the ball hit did not wake");
        // Touching balls have their centres 0.3 apart, so 0.28 allows an overlap of 0.02 but no
        // sinking in.
        Assert.True(Vector3.Distance(falling.Position, ball.Position) > 0.28f, $"the falling ball went into the sleeper: {falling.Position}");
        s.Steps(200);
        Assert.True(ball.IsSleeping && falling.IsSleeping, $"they did not settle again: {ball.Velocity}, {falling.Velocity} at {falling.Position}");
    }

    [Fact]
    public void A_pusher_moving_into_a_sleeping_pile_pushes_it_and_lets_none_through()
    {
        // Eight columns put the inner faces at ±1.3, which leaves the 2.4 wide pusher 0.1 free on
        // either side.
        var (s, balls) = Pile(columns: 8, rows: 5, layers: 1, settle: 80);
        using var _ = s;
        Assert.All(balls, b => Assert.True(b.IsSleeping, $"{b.Name} awake before the push"));
        var go = new GameObject("Pusher");
        go.Transform.Position = new Vector3(0, 0.3f, -2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.6f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var driver = go.AddComponent<KinematicDriver>();
        driver.Body = rb;
        driver.Velocity = new Vector3(0, 0, 5);
        // At 0.1 per step the pusher needs 35 of the 60 steps from -2 to 1.5 and then stands
        // still.
        driver.StopZ = 1.5f;
        s.Scene.Add(go);
        s.Steps(60);
        var front = rb.Position.Z + 0.1f;
        // Counts balls within the pusher's width, leaving out those that could pass through the
        // side gaps or lie on top.
        var behind = balls.Where(b => MathF.Abs(b.Position.X) < 1.1f && b.Position.Z < front - 0.05f && b.Position.Y < 0.6f).Select(b => $"{b.Name} {b.Position}").ToList();
        Assert.True(behind.Count == 0, $"{behind.Count} balls slipped through: {string.Join("; ", behind.Take(4))}");
        Assert.True(balls.Count(b => b.Position.Z > 1.5f) > 20, "the pusher did not carry the pile");
        // A resting centre is at 0.15; below 0.05 a ball has been pressed into the floor instead
        // of pushed ahead.
        var sunk = balls.Where(b => b.Position.Y < 0.05f).Select(b => $"{b.Name} {b.Position}").ToList();
        Assert.True(sunk.Count == 0, $"sunk into the floor: {string.Join("; ", sunk)}");
    }

    [Fact]
    public void A_kinematic_body_teleported_into_a_sleeping_pile_wakes_the_balls_it_lands_among()
    {
        var (s, balls) = Pile(columns: 6, rows: 6, layers: 1, settle: 80);
        using var _ = s;
        Assert.All(balls, b => Assert.True(b.IsSleeping));
        // Placed far from the pile first and stepped, so the block is already simulated when it
        // jumps.
        var block = s.Box(new Vector3(0, 0.3f, -6f), new Vector3(0.5f, 0.4f, 0.5f), kinematic: true, name: "Block");
        s.Steps(5);
        // a kinematic body never touches a static one, so sleepers it lands among would stay inside it
        block.Transform.Position = new Vector3(0, 0.35f, 0);
        s.Steps(2);
        // Balls whose centre is within the block's half width plus a radius. The block's underside
        // is at 0.35 - 0.2 = 0.15, level with the centres of the resting balls, so it overlaps
        // them.
        var under = balls.Where(b => MathF.Abs(b.Position.X) < 0.25f + R && MathF.Abs(b.Position.Z) < 0.25f + R).ToList();
        // Assert.All passes on an empty list, so this makes sure that the block landed among balls
        // at all.
        Assert.NotEmpty(under);
        Assert.All(under, b => Assert.False(b.IsSleeping, $"{b.Name} at {b.Position} sleeps on under the block"));
    }

    [Fact]
    public void A_sleeping_ball_inside_a_trigger_still_stays_in_it_and_exits_when_pushed_out()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, R, 0));
        var log = s.TriggerBox(new Vector3(0, 0.2f, 0), new Vector3(1, 0.4f, 1)).GameObject.AddComponent<TriggerLog>();
        s.Steps(60);
        Assert.True(ball.IsSleeping);
        var stays = log.Events.Count(e => e == "Stay:Ball");
        s.Steps(20);
        // Exactly one Stay for each of the 20 steps: sleeping must neither stop the callbacks nor
        // double them.
        Assert.Equal(stays + 20, log.Events.Count(e => e == "Stay:Ball"));
        ball.Velocity = new Vector3(4, 0, 0);
        s.Steps(30);
        // Only runs of Stay are collapsed, so an extra Exit and Enter at falling asleep or waking
        // would show up in this list.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball" }, log.Collapsed());
    }

    [Fact]
    public void Without_sleeping_allowed_resting_bodies_stay_awake_and_turning_it_off_wakes_sleepers()
    {
        var (s, balls) = Pile(columns: 3, rows: 3, layers: 1, settle: 60);
        using var _ = s;
        Assert.All(balls, b => Assert.True(b.IsSleeping));
        s.World.AllowSleeping = false;
        // Read before any step, so clearing AllowSleeping has to wake the sleepers itself; the 100
        // steps after it show that none goes back to sleep.
        Assert.Equal(0, s.World.RestingCount);
        s.Steps(100);
        Assert.All(balls, b => Assert.False(b.IsSleeping));
    }
}

/// <summary>Adds the same force to a body every physics step.</summary>
internal sealed class ForceEveryStep : Component
{
    /// <summary>
    /// Must be set before the next physics step, because FixedUpdate uses it without a null check.
    /// </summary>
    public Rigidbody Body = null!;
    public Vector3 Force;

    /// <summary>
    /// A force lasts for one step, so a lasting push has to be added again in each.
    /// </summary>
    protected internal override void FixedUpdate() => Body.AddForce(Force);
}
