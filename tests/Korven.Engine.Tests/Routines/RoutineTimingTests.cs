/*
 * Steps a headless host frame by frame and checks the exact frame or physics step on which a
 * routine resumes. Setup supplies the host, a live component that owns the routines, and the
 * captured log. The routine bodies are local iterators that write to captured variables, which the
 * asserts read between calls to RunFrames or Frame. StartRoutine already runs part of the body, so
 * anything meant to happen beforehand, such as a time scale or some elapsed frames, has to be set
 * up before that call.
 */
using System.Collections;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Routines;

public sealed class RoutineTimingTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The owner is created directly in the scene, so it is already live and can start a routine
    /// without a frame being run first.
    /// </summary>
    private static (KORVEN.Engine.Core.GameHost Host, Component Owner, CaptureLogSink Log) Setup()
    {
        var (host, scene, log) = LifecycleOrderTests.NewHost();
        var go = scene.CreateObject("owner");
        return (host, go.AddComponent<Host>(), log);
    }

    /// <summary>
    /// With frames of 1/60 s, 0.3 s is reached on frame 18 and 0.5 s on frame 30. A wait of zero
    /// still ends on frame 1, not inside the start call.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    public void A_seconds_wait_ends_on_the_first_frame_whose_clock_reaches_it(float seconds, int expectedFrame)
    {
        var (host, owner, _) = Setup();
        // Starts at -1 so that a routine that did not resume cannot pass for one that resumed on
        // frame 0.
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = host.Time.FrameCount;
        }
        owner.StartRoutine(Body());
        host.RunFrames(40);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Seconds_are_scaled_game_time()
    {
        var (host, owner, _) = Setup();
        var done = false;
        IEnumerator Body() { yield return Wait.Seconds(0.5f); done = true; }
        host.Time.TimeScale = 0.5f;
        owner.StartRoutine(Body());
        // Half a second of game time at half speed takes one second of frames, which is 60 at 1/60
        // s. After 59 the wait must still hold.
        host.RunFrames(59);
        Assert.False(done);
        host.Frame(1f / 60f);
        Assert.True(done);
    }

    [Fact]
    public void The_first_segment_runs_inside_the_start_call_and_a_frame_wait_resumes_next_frame()
    {
        var (host, owner, _) = Setup();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(host.Time.FrameCount);
            yield return null;
            steps.Add(host.Time.FrameCount);
            yield return Wait.Frame;
            steps.Add(host.Time.FrameCount);
        }
        // Moves the frame count to 2 first, so the recorded 2 shows that the first segment ran
        // within StartRoutine and not on a later frame.
        host.RunFrames(2);
        owner.StartRoutine(Body());
        Assert.Equal(new long[] { 2 }, steps);
        host.RunFrames(3);
        Assert.Equal(new long[] { 2, 3, 4 }, steps);
    }

    [Fact]
    public void Physics_step_waits_resume_after_each_step_and_nested_routines_are_awaited()
    {
        var (host, owner, _) = Setup();
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return Wait.PhysicsStep;
            log.Add($"inner@{host.Time.PhysicsStepCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add($"outer@{host.Time.PhysicsStepCount}");
            yield return Wait.Until(() => host.Time.FrameCount >= 10);
            log.Add($"until@{host.Time.FrameCount}");
        }
        owner.StartRoutine(Outer());
        // Frames of 0.02 s give one physics step each. Outer logs the same step count as Inner, so
        // the end of a nested routine resumes its parent without waiting for another step.
        host.RunFrames(12, 0.02f);
        Assert.Equal(new[] { "inner@1", "outer@1", "until@10" }, log);
    }

    [Fact]
    public void Stopping_by_handle_deactivation_or_destruction_ends_the_routine()
    {
        var (host, owner, _) = Setup();
        var ticks = new int[3];
        IEnumerator Count(int slot) { while (true) { ticks[slot]++; yield return null; } }

        var byHandle = owner.StartRoutine(Count(0));
        var other = owner.GameObject.Scene!.CreateObject("other").AddComponent<Host>();
        other.StartRoutine(Count(1));
        var third = owner.GameObject.Scene!.CreateObject("third").AddComponent<Host>();
        third.StartRoutine(Count(2));
        host.RunFrames(2);
        byHandle.Stop();
        other.GameObject.SetActive(false);
        third.GameObject.Destroy();
        // Copied because the running iterators go on writing to the same array.
        var before = (int[])ticks.Clone();
        host.RunFrames(3);
        Assert.Equal(before[0], ticks[0]);
        Assert.Equal(before[1], ticks[1]);
        Assert.True(ticks[2] <= before[2] + 1); // the frame of the destroy call may still tick once
        Assert.False(byHandle.IsRunning);
    }

    [Fact]
    public void An_unknown_yield_value_or_an_exception_is_logged_and_ends_only_that_routine()
    {
        var (host, owner, log) = Setup();
        var healthy = 0;
        var after = false;
        IEnumerator Unknown() { yield return 42; after = true; }
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("bad step"); }
        IEnumerator Healthy() { while (true) { healthy++; yield return null; } }
        owner.StartRoutine(Unknown());
        owner.StartRoutine(Throws());
        owner.StartRoutine(Healthy());
        host.RunFrames(5);
        Assert.False(after);
        // One pass happens in the start call and one in each of the five frames, so the
        // neighbours' failures must not cost this routine its turns.
        Assert.True(healthy >= 5);
        Assert.True(log.ContainsPart(LogLevel.Error, "yielded an unknown value of type Int32"));
        Assert.True(log.ContainsPart(LogLevel.Error, "bad step"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_million_waits_that_are_already_over_resume_in_a_loop_capped_per_frame(bool nestedRoutines)
    {
        const int Yields = 1_000_000;
        var (host, owner, log) = Setup();
        var resumed = 0;
        var done = false;
        IEnumerator Empty() { yield break; }
        IEnumerator Body()
        {
            for (var i = 0; i < Yields; i++)
            {
                resumed++;
                // Both kinds of wait are over as soon as they are looked at: one is a nested
                // routine with no steps, the other a condition that is already true.
                yield return nestedRoutines ? Empty() : Wait.Until(() => true);
            }
            done = true;
        }

        owner.StartRoutine(Body());
        // No frame has run yet, so the start call alone uses up a full allowance and then stops.
        Assert.Equal(RoutineRunner.MaxImmediateResumesPerFrame, resumed);
        var frames = 0;
        // The limit of 1000 frames turns a routine that never finishes into a failed assert
        // instead of an endless loop.
        while (!done && frames < 1000) { host.Frame(1f / 60f); frames++; }

        Assert.True(done);
        Assert.Equal(Yields, resumed);
        // With a cap of M, the start call makes the first M passes and each frame M more, so the
        // last yield is reached after Yields / M - 1 frames. One further frame is needed to resume
        // from it and leave the loop. The equality relies on M dividing Yields exactly.
        Assert.Equal(Yields / RoutineRunner.MaxImmediateResumesPerFrame, frames);
        // The cap is hit on many frames but may be reported only once.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("without waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void Waits_already_over_resume_inside_the_same_call_below_the_cap()
    {
        var (host, owner, log) = Setup();
        var done = false;
        IEnumerator Body()
        {
            // No frame is run in this test, so all 500 waits must be passed inside StartRoutine,
            // and staying below the cap must log no error.
            for (var i = 0; i < 500; i++) yield return Wait.Until(() => true);
            done = true;
        }
        owner.StartRoutine(Body());
        Assert.True(done);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
