/*
 * Checks the tween system itself: when tweens start and end, what killing and completing do, how
 * pooled cores are reused, how errors and destroyed targets are handled, and that steady play does
 * not allocate. Each test makes its own TweenFixture, starts tweens whose setters and callbacks
 * write to local variables, steps frames by hand and then checks those variables. Waiter supplies
 * the one thing a test body cannot, a tween started from inside a component's Update. The
 * allocation tests warm up first, because first calls allocate.
 */
using System.Collections;
using System.Numerics;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN.Engine.Tests.Tweens;

public sealed class TweenSystemTests
{
    /// <summary>On its first frame callback starts a wait of some seconds and runs <see cref="Then"/>, as game code does.</summary>
    private sealed class Waiter : Component
    {
        public float Seconds;
        /// <summary>
        /// Stays at -1 until the routine wakes, so a test can wait for it to reach 0 or more.
        /// </summary>
        public float WokeAt = -1;
        public Action? Then;

        protected internal override void Update()
        {
            if (Then is not { } then) return;
            // Cleared before anything runs, so later updates return early and the wait starts only
            // once.
            Then = null;
            // The wait and the action start in the same Update, so both count from the same moment
            // and their ends can be compared.
            StartRoutine(WaitFor());
            then();
        }

        private IEnumerator WaitFor()
        {
            yield return Wait.Seconds(Seconds);
            WokeAt = Host!.Time.Time;
        }
    }

    /// <summary>
    /// Covers a wait that ends between frames (1.25 s at 1/37 s is 46.25 frames, so both end in the
    /// 47th) and a zero duration, which still has to wait for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(1.25f, 1f / 37f)]
    [InlineData(0f, 1f / 60f)]
    public void A_tween_ends_in_the_same_frame_as_a_routine_waiting_as_long_and_writes_its_exact_end(float duration, float dt)
    {
        var f = new TweenFixture();
        f.Frames(3, dt);
        var value = -1f;
        var valueInFrameMade = 0f;
        var completedAt = -1f;
        var completions = 0;
        var waiter = f.Object().AddComponent<Waiter>();
        waiter.Seconds = duration;
        waiter.Then = () => f.Tweens.Value(0f, 7.3f, duration, v => value = v)
            .OnComplete(() => { completions++; completedAt = f.Clock; });
        // Runs the Update that makes the tween; value must still be -1 after it.
        f.Host.Frame(dt);
        valueInFrameMade = value;

        // Waits for both, so neither time is read before it has been set.
        f.FramesUntil(() => completions > 0 && waiter.WokeAt >= 0, dt: dt);
        // Extra frames would reveal a second completion.
        f.Frames(5, dt);

        Assert.Equal(-1f, valueInFrameMade); // a tween made in a frame first moves in the next
        // Compared without tolerance: in the same frame both read the very same clock value.
        Assert.Equal(waiter.WokeAt, completedAt);
        Assert.Equal(7.3f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    /// <summary>
    /// Expected values at half time: out-quadratic 1 - 0.5² = 0.75, in-quadratic 0.5² = 0.25, while
    /// the linear and in-out curves pass through 0.5. The null row never calls SetEase.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)] // the default easing is out-quadratic
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void Value_at_half_time_follows_the_easing(Ease? ease, float expected)
    {
        var f = new TweenFixture();
        var value = 0f;
        var t = f.Tweens.Value(0f, 1f, 1f, v => value = v);
        if (ease is { } e) t.SetEase(e);
        f.Frames(30);
        Assert.Equal(expected, value, 3);
        Assert.True(t.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_at_once_and_runs_no_callback_after_it_unless_completing(bool complete)
    {
        var f = new TweenFixture();
        var go = f.Object();
        var updates = 0;
        var completions = 0;
        var t = go.Transform.DoMove(new Vector3(10, 0, 0), 1f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);
        f.Frames(20);
        var xAtKill = go.Transform.Position.X;
        var updatesAtKill = updates;
        // Makes sure the kill comes mid-way; at a third of the time the default curve gives about
        // 5.6.
        Assert.InRange(xAtKill, 1f, 9f);

        t.Kill(complete);
        Assert.False(t.IsActive);
        f.Frames(80);
        // Repeated on the ended handle: neither call may move the object or run a callback again.
        t.Kill(complete);
        t.Complete(); // an ended handle is inert

        Assert.Equal(complete ? 10f : xAtKill, go.Transform.Position.X);
        Assert.Equal(complete ? 1 : 0, completions);
        // Completing writes the end value and runs one last update; a plain kill runs none.
        Assert.Equal(updatesAtKill + (complete ? 1 : 0), updates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_killed_from_its_own_update_finishes_that_update_and_nothing_else(bool complete)
    {
        var f = new TweenFixture();
        var value = 0f;
        var updates = 0;
        var completions = 0;
        // Needs a value first, because the callbacks capture the variable before the chain returns
        // the handle.
        Tween t = default;
        // Update 30 comes at 0.5 s, where the linear value is 5. A completing kill adds one more
        // update at 10, and the equality test keeps that 31st from killing again. Calling Complete
        // inside OnComplete must not start a second completion.
        t = f.Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 30) t.Kill(complete); })
            .OnComplete(() => { completions++; t.Complete(); });
        f.Frames(120);

        Assert.Equal(complete ? 10f : 5f, value, 3);
        Assert.Equal(complete ? 31 : 30, updates);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_kept_handle_cannot_act_on_the_tween_that_reuses_its_pooled_core()
    {
        var f = new TweenFixture();
        var first = f.Tweens.Value(0f, 1f, 1f, _ => { });
        // Remembered to prove below that the second tween really got the same core.
        var core = first.Core;
        first.Kill();
        f.Frames(1); // the pass recycles it

        var value = 0f;
        var completions = 0;
        var second = f.Tweens.Value(0f, 1f, 0.5f, v => value = v).OnComplete(() => completions++);
        // The rest of the test depends on this: with a different core, the old handle could do no
        // harm anyway.
        Assert.Same(core, second.Core); // the pool handed the same core out again

        first.Kill();
        first.Complete();
        // Adding 100 would make a callback attached to the wrong tween stand out in the count.
        first.OnComplete(() => completions += 100);
        first.SetEase(Ease.InBounce);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);

        f.Frames(15);
        // Half of 0.5 s has passed; if the old handle's SetEase had got through, InBounce would
        // give about 0.234 instead.
        Assert.Equal(0.75f, value, 3); // still out-quadratic
        f.Frames(30);
        Assert.Equal(1, completions);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_quietly()
    {
        var f = new TweenFixture();
        var go = f.Object();
        var other = f.Object("Other");
        var calls = new List<string>();
        // Four ways to depend on the object: a tween on its transform, a sequence that targets it,
        // an untargeted sequence that reaches it only in its second step, and a value tween that
        // targets one of its components.
        go.Transform.DoScale(3f, 1f).OnUpdate(() => calls.Add("scale")).OnComplete(() => calls.Add("scale done"));
        f.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => calls.Add("targeted")).SetTarget(go);
        f.Tweens.Sequence()
            .Append(other.Transform.DoMoveX(5f, 0.2f))
            .Append(go.Transform.DoMoveX(5f, 0.2f))
            .AppendCallback(() => calls.Add("untargeted"));
        f.Tweens.Value(0f, 1f, 0.2f, _ => { }).SetTarget(go.AddComponent<Waiter>());
        // About 0.08 s, so all of them are still running when the object goes.
        f.Frames(5);

        go.Destroy();
        f.Frames(1); // destroyed at the end of this frame
        // Updates made up to and including the destroying frame are allowed; only what comes after
        // counts.
        calls.Clear();
        f.Frames(60);

        Assert.Empty(calls);
        Assert.Equal(0, f.Tweens.ActiveCount);
        // Shows that the sequence was not stopped ahead of time, since its first step is on a
        // living object and ends at 0.2 s.
        Assert.Equal(5f, other.Transform.Position.X); // the sequence got that far before it reached the destroyed object
        Assert.Empty(f.Log.Lines);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Tweens_run_on_scaled_time_per_frame_or_per_physics_step(float timeScale)
    {
        var f = new TweenFixture();
        f.Host.Time.TimeScale = timeScale;
        var frameUpdates = 0;
        var stepUpdates = 0;
        var frameDone = false;
        var stepDone = false;
        f.Tweens.Value(0f, 1f, 0.5f, _ => frameUpdates++).OnComplete(() => frameDone = true);
        var steps0 = f.Host.Time.PhysicsStepCount;
        // Switched to physics steps after creation but before any frame has run.
        f.Tweens.Value(0f, 1f, 0.1f, _ => stepUpdates++).OnComplete(() => stepDone = true).SetUpdate(TweenUpdate.PhysicsStep);

        var framesToFinish = f.FramesUntil(() => frameDone);
        f.FramesUntil(() => stepDone);

        // Comes to 30, 60 and 15 frames for time scales 1, 0.5 and 2. The small subtraction keeps
        // rounding noise from lifting an exact 30 to 31.
        Assert.Equal((int)Math.Ceiling(0.5 / (TweenFixture.Dt * timeScale) - 1e-3), framesToFinish);
        // One write per frame, the completing frame included.
        Assert.Equal(framesToFinish, frameUpdates);
        Assert.Equal(5, stepUpdates); // 0.1 s of 0.02 s steps, whatever the frame rate
        Assert.True(f.Host.Time.PhysicsStepCount - steps0 >= 5);
    }

    [Fact]
    public void A_tween_that_steps_with_physics_is_updated_before_the_simulation_of_each_step()
    {
        var f = new TweenFixture();
        var seen = new List<long>();
        // Lasts three steps of 0.02 s, so it is still playing after the two steps tested here.
        f.Tweens.Value(0f, 1f, 0.06f, _ => seen.Add(f.Host.Time.PhysicsStepCount)).SetUpdate(TweenUpdate.PhysicsStep);
        var before = f.Host.Time.PhysicsStepCount;
        // 0.05 s holds two whole steps of 0.02 s, and the 0.01 s left over starts no third.
        f.Frames(1, 0.05f); // two steps in one frame

        // the count is bumped after each simulation, so an update before it sees the count of steps already done
        Assert.Equal(new[] { before, before + 1 }, seen);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_ends_only_that_tween()
    {
        var f = new TweenFixture();
        var throwerUpdates = 0;
        var other = 0f;
        // Throws on its first write; a single call in 90 frames proves that the tween is not tried
        // again.
        f.Tweens.Value(0f, 1f, 1f, _ => { throwerUpdates++; throw new InvalidOperationException("broken setter"); });
        f.Tweens.Value(0f, 1f, 1f, v => other = v);
        f.Frames(90);

        Assert.Equal(1, throwerUpdates);
        // The second tween is updated in the same frames and still reaches its end.
        Assert.Equal(1f, other);
        var error = Assert.Single(f.Errors);
        Assert.Contains("broken setter", error);
    }

    [Fact]
    public void The_capacity_is_preallocated_and_running_past_it_warns_once_and_goes_on()
    {
        var f = new TweenFixture();
        f.Tweens.SetCapacity(200, 200);
        Assert.Equal(200, f.Tweens.TweenCapacity);
        Assert.Equal(200, f.Tweens.SequenceCapacity);
        var fired = 0;
        // Fills the capacity exactly, which must not warn yet.
        for (var i = 0; i < 200; i++) f.Tweens.Sequence().AppendCallback(() => fired++);
        Assert.Empty(f.Warnings);

        for (var i = 0; i < 10; i++) f.Tweens.Sequence().AppendCallback(() => fired++);
        f.Frames(1);

        // Nothing but a callback at time 0 means that one frame both runs and ends each sequence,
        // those past the capacity included.
        Assert.Equal(210, fired);
        Assert.Equal(210, f.Tweens.SequenceCapacity);
        // Ten sequences went over the limit, yet only the first of them may log.
        Assert.Single(f.Warnings);
        f.Tweens.SetCapacity(10, 10); // never shrinks
        Assert.Equal(210, f.Tweens.SequenceCapacity);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var f = new TweenFixture();
        f.Tweens.SetCapacity(200, 200);
        var balls = new GameObject[20];
        for (var i = 0; i < balls.Length; i++) balls[i] = f.Object("Ball" + i);
        // The path, the delegates and the objects are made once out here, since creating them
        // inside Round would count as allocation by the tweens.
        var path = new[] { new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 1) };
        var sink = 0f;
        Action<float> write = v => sink += v;
        Action noop = () => { };

        // One round of ordinary play: each of the 20 balls gets a new set of tweens every 20
        // frames, so ending, recycling and starting all go on at once.
        void Round()
        {
            for (var frame = 0; frame < 60; frame++)
            {
                var ball = balls[frame % balls.Length];
                // After 20 frames, about 0.33 s, the ball's 0.5 s scale tween is still running, so
                // this also exercises killing in mid-play.
                f.Tweens.KillTweensOf(ball.Transform);
                ball.Transform.DoScale(0f, 0.5f);
                ball.Transform.DoPunchScale(new Vector3(0.2f), 0.3f, 3, 0.1f);
                f.Tweens.Sequence().AppendInterval(0.1f).Append(ball.Transform.DoPath(path, 0.3f)).AppendCallback(noop).SetTarget(ball);
                f.Tweens.Value(0f, 1f, 0.2f, write).SetUpdate(TweenUpdate.PhysicsStep);
                f.Host.Frame(TweenFixture.Dt);
            }
        }

        for (var i = 0; i < 4; i++) Round(); // warm up: first calls, list growth, the host's own first frames
        var allocated = AllocationProbe.QuietestOf(3, Round);

        Assert.Equal(0, allocated);
        // Outgrowing the capacity would warn, so this shows that the set limits were enough for
        // the load.
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Path_tweens_on_fresh_cores_borrow_reserved_lists_and_hand_them_back()
    {
        Assert.Equal(0, AllocationProbe.LeastOfFresh(2, PathsOnFreshCores));
    }

    /// <summary>
    /// Builds a new fixture on each call, so the measured path tweens run on cores that have not
    /// played a path before. Returns what was allocated while they started.
    /// </summary>
    private static long PathsOnFreshCores()
    {
        var f = new TweenFixture();
        f.Tweens.SetCapacity(200, 50);
        var path = new[] { new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 1), new Vector3(4, 0, 0) };
        // One list for each of the eight movers, sized for the path's four points.
        f.Tweens.ReservePaths(8, path.Length);
        Assert.Equal(8, f.Tweens.SparePathCount);
        // the first calls, on one object
        f.Object("Warm").Transform.DoPath(path, 0.1f);
        // Ten frames, about 0.17 s, outlast the 0.1 s path, so its list is back before the count
        // below.
        f.Frames(10);
        Assert.Equal(8, f.Tweens.SparePathCount);
        // Created before the measurement, so the objects' own memory is not counted.
        var movers = Enumerable.Range(0, 8).Select(i => f.Object("Mover" + i)).ToArray();

        var allocated = AllocationProbe.QuietestOf(1, () =>
        {
            foreach (var m in movers) m.Transform.DoPath(path, 0.1f);
            // One frame of 1/60 s leaves the 0.1 s paths playing, so their lists are still out
            // when the spares are counted.
            f.Host.Frame(TweenFixture.Dt);
        });
        // Zero spares means that each mover took a reserved list.
        Assert.Equal(0, f.Tweens.SparePathCount);
        f.Frames(10);

        // The lists return when the tweens end, not only when the system is torn down.
        Assert.Equal(8, f.Tweens.SparePathCount);
        Assert.All(movers, m => Assert.Equal(path[^1], m.Transform.Position, VectorAssert.Within(1e-4f)));
        return allocated;
    }
}
