/*
 * Hands balls to a factory by calling AtEntered directly, then steps the fixture's host and checks
 * when each ball is let go and in what state. Start must come first, because it builds the factory
 * inside the fixture's level. From then on a ball rides the entry path, waits its turn, rides the
 * exit path and gets its collider back, which RunUntilReleased takes as the sign of release. Log
 * checks go through Said, which hides one message that belongs to the fixture.
 */
using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Content.Factory;
using KORVEN.Content.Levels;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Game.Tests.Balls;

namespace KORVEN.Game.Tests.Factory;

/// <summary>The paint factory as the levels build it, fed by hand: its queue, its colours and the faults it survives.</summary>
public sealed class FactoryTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 At = new(2f, 0f, 3f);
    private readonly BallsFixture _f = new();
    private KORVEN.Factory.Factory _factory = null!;

    public void Dispose() => _f.Dispose();

    // the fixture's stand-in form has no holes and says so once; everything else is the factory's
    private List<string> Said(LogLevel level) => _f.Log.Messages(level).Where(m => m != "No holes assigned to form!").ToList();

    /// <summary>
    /// Waypoints are relative to Position. The default rate of 10 a second means a gap of 0.1 s,
    /// and each half of the ride takes 0.5 s. The change runs last, so a test can override any of
    /// these values.
    /// </summary>
    private static FactoryDesign Design(Action<FactoryDesign>? change = null)
    {
        var design = new FactoryDesign
        {
            Position = At,
            Color = Enums.LevelColor.LevelColor2,
            SpawnRate = 10f,
            Path1Duration = 0.5f,
            Path2Duration = 0.5f,
            Waypoints = { new(0f, 0.3f, -1f), new(0f, 1.1f, -0.5f), new(0f, 1.3f, 0f), new(0.6f, 1.3f, 0.4f), new(1.5f, 0.3f, 1.2f) },
        };
        change?.Invoke(design);
        return design;
    }

    private KORVEN.Factory.Factory Start(FactoryDesign? design = null)
    {
        // The factory is built in the callback, so _factory stays null until StartLevel has run
        // it. Errors about the design are logged by the time this returns.
        _f.StartLevel(root => _factory = FactoryTemplate.Build(root, design ?? Design()));
        return _factory;
    }

    /// <summary>
    /// The third waypoint in world space: (2, 0, 3) + (0, 1.3, 0) = (2, 1.3, 3), where the entry
    /// path ends and the queue begins. It repeats a number from Design, so the two must change
    /// together.
    /// </summary>
    private static Vector3 EntryEnd => At + new Vector3(0f, 1.3f, 0f);

    private BallC BallAtMouth(Enums.LevelColor color = Enums.LevelColor.Unknown) =>
        _f.Ball(At + new Vector3(0f, 0.15f, -1.3f), color);

    /// <summary>Runs until every given ball has its collider back, noting the order and the times that happened.</summary>
    private List<(BallC Ball, double Time)> RunUntilReleased(IReadOnlyList<BallC> balls, float seconds = 5f)
    {
        var released = new List<(BallC, double)>();
        // Five seconds at 1/60 s is a limit of about 300 frames. When it runs out the list is
        // shorter than the input, so callers have to check the count. The balls must already have
        // their colliders off, or they count as released after the first frame. Balls released in
        // the same frame are noted in input order with equal times.
        for (var frame = 0; frame < seconds / Dt && released.Count < balls.Count; frame++)
        {
            _f.Host.Frame(Dt);
            foreach (var b in balls)
                if (b.Collider.Enabled && released.All(r => r.Item1 != b)) released.Add((b, _f.Host.Time.TimeAsDouble));
        }
        return released;
    }

    [Fact]
    public void Five_balls_entering_together_leave_one_by_one_in_the_order_they_reached_the_end_of_the_entry_path()
    {
        Start();
        var balls = Enumerable.Range(0, 5).Select(i => _f.Ball(At + new Vector3(-1f + 0.5f * i, 0.15f, -1.4f))).ToList();
        // all in the same frame, handed over in a shuffled order: that is the order they reach the end
        var order = new[] { 3, 0, 4, 1, 2 };
        foreach (var i in order) _factory.AtEntered(balls[i].GO);
        // No frame has run since the hand-over, so AtEntered itself must make the ball kinematic
        // and switch its collider off.
        Assert.All(balls, b => Assert.True(b.Rigidbody.IsKinematic && !b.Collider.Enabled));

        var released = RunUntilReleased(balls);

        Assert.Equal(order.Select(i => balls[i]), released.Select(r => r.Ball));
        // Ten a second allows a release every 0.1 s at most; the 1e-6 absorbs rounding in the
        // subtracted times.
        for (var k = 1; k < released.Count; k++)
            Assert.True(released[k].Time - released[k - 1].Time >= 0.1 - 1e-6, $"ball {k} left {released[k].Time - released[k - 1].Time:F3} s after the one before");
        Assert.All(balls, b => Assert.Equal(Enums.LevelColor.LevelColor2, b.CurrentColor));
        Assert.All(balls, b => Assert.False(b.Rigidbody.IsKinematic));
        Assert.All(balls, b => Assert.Equal(RigidbodyInterpolation.Interpolate, b.Rigidbody.Interpolation));
        Assert.Empty(Said(LogLevel.Warning));
    }

    [Fact]
    public void A_ball_of_the_factorys_colour_leaves_unchanged_and_one_queued_behind_a_ball_on_the_exit_path_still_leaves_painted()
    {
        // One release a second and a one-second exit path leave time to catch the second ball
        // waiting. The first enters at 0 s and ends its entry path at 0.5 s. The second enters at
        // 0.55 s, arrives at about 1.05 s and is still queued at 1.10 s, when the count is read.
        Start(Design(d => { d.SpawnRate = 1f; d.Path2Duration = 1f; }));
        var same = BallAtMouth(Enums.LevelColor.LevelColor2);
        var material = same.Renderer.SharedMaterial;
        var fresh = BallAtMouth();
        _factory.AtEntered(same.GO);
        _f.Host.RunSeconds(0.55f, Dt);
        // the first is on its way out, the second reaches the machine meanwhile and waits for its turn
        _factory.AtEntered(fresh.GO);
        _f.Host.RunSeconds(0.55f, Dt);
        Assert.Equal(1, _factory.QueuedCount);

        var released = RunUntilReleased(new[] { same, fresh });

        Assert.Equal(2, released.Count);
        Assert.Equal(Enums.LevelColor.LevelColor2, same.CurrentColor);
        // The same material object as before the ride shows that a ball already in the factory's
        // colour is not given another one.
        Assert.Same(material, same.Renderer.SharedMaterial);
        Assert.Equal(Enums.LevelColor.LevelColor2, fresh.CurrentColor);
        Assert.Same(_f.Materials.GetBallMat(Enums.LevelColor.LevelColor2), fresh.Renderer.SharedMaterial);
    }

    [Fact]
    public void Only_tracked_balls_are_taken_in_and_the_scoop_touching_the_entrance_logs_nothing()
    {
        Start();
        var scoop = _f.LevelRoot.CreateChild("Scoop body");
        scoop.AddComponent<BoxCollider>();
        var stray = _f.LevelRoot.CreateChild("Untracked ball");
        // This object has the ball tag and a rigidbody but was not made through the fixture's
        // Ball, so the tag alone must not get it taken in.
        stray.Tag = BallTrigger.BallTag;
        stray.AddComponent<Rigidbody>();

        _factory.AtEntered(scoop);
        _factory.AtEntered(stray);
        _f.Host.RunSeconds(1f, Dt);

        Assert.Empty(Said(LogLevel.Warning));
        Assert.Empty(Said(LogLevel.Error));
        Assert.False(stray.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(0, _factory.RidingCount);
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false: a test for rate
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_rate_that_is_not_positive_is_an_error_and_the_factory_releases_ten_a_second(float rate)
    {
        Start(Design(d => d.SpawnRate = rate));
        var error = Assert.Single(Said(LogLevel.Error));
        Assert.Contains("Factory LevelColor2", error);
        Assert.Contains("not positive", error);
        Assert.Equal(KORVEN.Factory.Factory.DefaultRate, _factory.spawnRateBallPerSecond);

        var balls = new[] { BallAtMouth(), BallAtMouth() };
        foreach (var b in balls) _factory.AtEntered(b.GO);
        var released = RunUntilReleased(balls);
        Assert.Equal(2, released.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_path_too_short_for_both_parts_is_an_error_naming_the_factory_which_is_then_disabled(int waypoints)
    {
        // Three waypoints reach just the end of the entry path and leave nothing to ride out on,
        // hence the minimum of four. The error comes at start, before a ball has entered.
        Start(Design(d => d.Waypoints = d.Waypoints.Take(waypoints).ToList()));
        var error = Assert.Single(Said(LogLevel.Error));
        Assert.Contains("Factory 'Factory LevelColor2' needs at least 4 waypoints", error);
        Assert.False(_factory.Enabled);

        // A disabled factory must leave the ball alone. Had it taken the ball in, the ball would
        // stay kinematic and without a collider, with nothing to move it on.
        var ball = BallAtMouth();
        _factory.AtEntered(ball.GO);
        _f.Host.RunSeconds(0.5f, Dt);
        Assert.False(ball.Rigidbody.IsKinematic);
        Assert.True(ball.Collider.Enabled);
    }

    [Theory]
    [InlineData(0.2f)]  // on the entry path
    [InlineData(0.6f)]  // queued (the rate holds it back behind the first)
    [InlineData(1.25f)] // on the exit path
    public void A_ball_the_registry_removes_on_the_way_is_dropped_never_pushed_or_given_its_collider_back(float removeAfter)
    {
        Start(Design(d => d.SpawnRate = 1f));
        var first = BallAtMouth();
        var removed = BallAtMouth();
        _factory.AtEntered(first.GO);
        _factory.AtEntered(removed.GO);
        _f.Host.RunSeconds(removeAfter, Dt);
        // Read before the ball is destroyed, so that any later push along the path shows up as
        // distance from this point.
        var where = removed.GO.Transform.Position;

        _f.Manager.DestroyBall(removed);
        _f.Host.RunSeconds(4f, Dt);

        Assert.False(removed.GO.ActiveSelf);
        Assert.False(removed.Collider.Enabled);
        Assert.True(removed.Rigidbody.IsKinematic);
        Assert.True(Vector3.Distance(where, removed.GO.Transform.Position) < 0.05f, $"the removed ball moved from {where} to {removed.GO.Transform.Position}");
        // The other ball must still get through and the riding count must fall to zero, so a
        // removed ball neither blocks the queue nor leaves an entry behind.
        Assert.True(first.Collider.Enabled);
        Assert.Equal(0, _factory.RidingCount);
        Assert.Empty(Said(LogLevel.Error));
    }

    [Fact]
    public void A_ball_pushed_in_from_the_scoop_still_follows_its_path()
    {
        // a ball ahead, let out at once, makes the next wait its turn at the end of the entry path
        Start(Design(d => { d.Path1Duration = 1f; d.SpawnRate = 1f; }));
        var ahead = BallAtMouth();
        _factory.AtEntered(ahead.GO);
        var ball = BallAtMouth();
        // The scoop's list and the registry are updated by hand, in the order a ball entering and
        // then leaving the scoop would cause. The exit comes after the factory has taken the ball,
        // and it must not end the ride.
        _f.Manager.AtEntered(BallTriggerType.Scoop, _f.Scoop, ball);
        _f.Scoop.BallsInTrigger.Add(ball);

        _factory.AtEntered(ball.GO);
        // the collider going off ends its stay in the scoop: the registry gives it the field's physics back
        _f.Scoop.BallsInTrigger.Remove(ball);
        _f.Manager.AtExited(BallTriggerType.Scoop, _f.Scoop, ball.GO);
        Assert.Equal(RigidbodyInterpolation.Interpolate, ball.Rigidbody.Interpolation);

        var start = ball.GO.Transform.Position;
        // The entry path lasts 1 s here, so 0.5 s is halfway and 1.05 s is just past its end. The
        // ball starts at a height of 0.15 and the path climbs to 1.3, so a rise of over 0.3 shows
        // it is still being carried.
        _f.Host.RunSeconds(0.5f, Dt);
        var halfway = ball.GO.Transform.Position;
        _f.Host.RunSeconds(0.55f, Dt);

        Assert.True(halfway.Y > start.Y + 0.3f, $"halfway along its ride the ball is at {halfway}, started at {start}");
        Assert.True(Vector3.Distance(EntryEnd, ball.GO.Transform.Position) < 0.01f, $"the ball ended its ride at {ball.GO.Transform.Position}, not {EntryEnd}");
        Assert.Equal(1, _factory.QueuedCount);
    }
}
