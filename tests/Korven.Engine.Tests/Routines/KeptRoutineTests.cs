/*
 * Tests KeptRoutine, which starts a component's coroutine repeatedly on iterators it keeps. Owner
 * makes two of them, one whose body loops and yields Wait.EndOfRun to park and one whose body
 * simply ends, and records each step with its frame number; its Made counter shows how many
 * iterators were created. Most tests start a run, step frames with RunOut until it is over, then
 * compare steps and counter. The last two cover the waits themselves in plain routines.
 */
using System.Collections;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Routines;

public sealed class KeptRoutineTests
{
    // a run: a step now, one after a frame, one after 0.1 s; Label is its argument, read before the first yield
    private sealed class Owner : Component
    {
        // label, step, frame: kept as values so recording a step allocates nothing
        public readonly List<(string Label, int Step, long Frame)> Steps = new(64);
        public readonly KeptRoutine Looping;
        public readonly KeptRoutine OneShot;
        public string Label = "a";
        public int Made;
        private readonly WaitForSeconds _wait = Wait.Seconds(0.1f);

        public Owner()
        {
            // Made counts calls of the factory. Each KeptRoutine makes one iterator ahead, so Made
            // is 2 before the first Start.
            Looping = new KeptRoutine(this, () => { Made++; return Loop(); });
            OneShot = new KeptRoutine(this, () => { Made++; return Once(); });
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                var label = Label;
                Steps.Add((label, 0, Time.FrameCount));
                yield return Wait.Frame;
                Steps.Add((label, 1, Time.FrameCount));
                yield return _wait;
                Steps.Add((label, 2, Time.FrameCount));
                // Ends the run but leaves the iterator alive at this point; the next start resumes
                // it and the loop goes back to the top, which is what lets it be reused.
                yield return Wait.EndOfRun;
            }
        }

        /// <summary>
        /// An iterator that has run to its end can't be started again, so each later run needs a
        /// new one.
        /// </summary>
        private IEnumerator Once()
        {
            Steps.Add(("once", 0, Time.FrameCount));
            yield return Wait.Frame;
            Steps.Add(("once", 1, Time.FrameCount));
        }
    }

    private static (KORVEN.Engine.Core.GameHost Host, Owner Owner, CaptureLogSink Log) Setup()
    {
        var (host, scene, log) = LifecycleOrderTests.NewHost();
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        host.RunFrames(2);
        return (host, owner, log);
    }

    private static void RunOut(KORVEN.Engine.Core.GameHost host, KeptRoutine kept)
    {
        // The cap of 30 frames keeps a run that never ends from hanging the tests; a looping run
        // needs 7.
        for (var i = 0; i < 30 && kept.IsRunning; i++) host.Frame(1f / 60f);
    }

    [Fact]
    public void Every_run_starts_at_the_top_with_a_plain_routines_timing_and_reuses_the_iterator_made_ahead()
    {
        var (host, owner, _) = Setup();
        for (var run = 0; run < 3; run++)
        {
            owner.Steps.Clear();
            // Start runs the body up to its first yield at once, so step 0 carries the current
            // frame number.
            var start = host.Time.FrameCount;
            owner.Looping.Start();
            Assert.True(owner.Looping.IsRunning);
            RunOut(host, owner.Looping);
            // one frame, then 0.1 s (6 frames of 1/60 s)
            Assert.Equal(new[] { ("a", 0, start), ("a", 1, start + 1), ("a", 2, start + 7) }, owner.Steps);
            Assert.False(owner.Looping.IsRunning);
        }
        Assert.Equal(2, owner.Made); // one iterator each, made with the owner
        Assert.Equal(0, host.Routines.RunningCount);
    }

    [Fact]
    public void Starting_and_running_a_parked_routine_allocates_nothing()
    {
        var (host, owner, _) = Setup();
        // A first run outside the probe, so one-time costs are not counted and the iterator is
        // parked.
        owner.Looping.Start();
        RunOut(host, owner.Looping);
        var spent = KORVEN.Testing.AllocationProbe.QuietestOf(3, () =>
        {
            owner.Steps.Clear();
            owner.Looping.Start();
            RunOut(host, owner.Looping);
        });
        Assert.Equal(0, spent);
    }

    [Fact]
    public void A_start_while_a_run_goes_runs_beside_it_on_its_own_iterator_and_both_park_for_later_starts()
    {
        var (host, owner, _) = Setup();
        var start = host.Time.FrameCount;
        owner.Looping.Start();
        host.Frame(1f / 60f);
        owner.Label = "b";
        // The first iterator is still waiting, so this start needs a third one. The new run reads
        // Label as b while the older one keeps the a it read at its start.
        owner.Looping.Start();
        RunOut(host, owner.Looping);
        Assert.Equal(new[] { ("a", 0, start), ("a", 1, start + 1), ("b", 0, start + 1), ("b", 1, start + 2), ("a", 2, start + 7), ("b", 2, start + 8) },
            owner.Steps);
        Assert.Equal(3, owner.Made);

        owner.Looping.Start();
        owner.Looping.Start();
        RunOut(host, owner.Looping);
        // Two iterators are parked by now, so two overlapping starts create none.
        Assert.Equal(3, owner.Made);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    public void A_stopped_run_never_resumes_and_the_next_start_begins_at_the_top_on_a_fresh_iterator(string how)
    {
        var (host, owner, _) = Setup();
        var plain = 0;
        IEnumerator Plain() { while (true) { plain++; yield return null; } }
        var other = owner.GameObject.Scene!.CreateObject("other").AddComponent<Owner>();
        other.Looping.Start();
        owner.Looping.Start();
        owner.StartRoutine(Plain());
        host.Frame(1f / 60f);
        switch (how)
        {
            case "stop": owner.Looping.Stop(); break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            default: owner.StopAllRoutines(); break;
        }
        Assert.False(owner.Looping.IsRunning);
        var plainBefore = plain;
        // Step 2 would come 6 frames after step 1, so 10 frames are enough to show a run that
        // wrongly goes on.
        host.RunFrames(10);
        Assert.DoesNotContain(owner.Steps, s => s.Step == 2);
        // another owner's run of the same body goes on, and Stop touches no plain routine
        Assert.Contains(other.Steps, s => s.Step == 2);
        if (how == "stop") Assert.True(plain > plainBefore);

        // Needed for the deactivate case, as a start on an inactive object runs nothing.
        owner.GameObject.SetActive(true);
        owner.Steps.Clear();
        var start = host.Time.FrameCount;
        owner.Looping.Start();
        RunOut(host, owner.Looping);
        Assert.Equal(new[] { ("a", 0, start), ("a", 1, start + 1), ("a", 2, start + 7) }, owner.Steps);
        // Two made ahead plus one to replace the iterator that was stopped halfway, which could
        // not begin at the top.
        Assert.Equal(3, owner.Made);
    }

    [Fact]
    public void A_start_on_an_inactive_owner_logs_and_runs_nothing_and_keeps_the_iterator_for_later()
    {
        var (host, owner, log) = Setup();
        owner.GameObject.SetActive(false);
        owner.Looping.Start();
        Assert.False(owner.Looping.IsRunning);
        Assert.Empty(owner.Steps);
        Assert.True(log.ContainsPart(LogLevel.Error, "was not started: its object is inactive"));

        owner.GameObject.SetActive(true);
        owner.Looping.Start();
        RunOut(host, owner.Looping);
        Assert.Equal(3, owner.Steps.Count);
        // The refused start used up no iterator, so the count is still the two made with the
        // owner.
        Assert.Equal(2, owner.Made);
    }

    [Fact]
    public void A_body_that_ends_without_end_of_run_still_runs_at_every_start()
    {
        var (host, owner, _) = Setup();
        for (var run = 0; run < 3; run++)
        {
            owner.OneShot.Start();
            RunOut(host, owner.OneShot);
        }
        // Three runs of two steps each. Had a finished iterator been reused, later runs would add
        // no steps.
        Assert.Equal(6, owner.Steps.Count);
        Assert.Equal(3, owner.Steps.Count(s => s.Step == 1));
    }

    [Fact]
    public void End_of_run_ends_a_plain_routine_and_wakes_what_awaits_it()
    {
        var (host, owner, _) = Setup();
        var after = false;
        var awaited = false;
        IEnumerator Inner() { yield return Wait.EndOfRun; after = true; }
        IEnumerator Outer() { yield return Inner(); awaited = true; }
        var outer = owner.StartRoutine(Outer());
        host.RunFrames(3);
        // Inner is dropped at its yield, so the statement after it does not run, yet Outer resumes
        // as if Inner had finished.
        Assert.False(after);
        Assert.True(awaited);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void A_kept_wait_given_new_seconds_leaves_a_routine_already_waiting_on_it_its_end()
    {
        var (host, owner, _) = Setup();
        var wait = Wait.Seconds(0.1f);
        long first = -1, second = -1;
        IEnumerator First() { yield return wait; first = host.Time.FrameCount; }
        IEnumerator Second() { yield return wait; second = host.Time.FrameCount; }
        var start = host.Time.FrameCount;
        owner.StartRoutine(First());
        // The end of a wait is fixed when the routine yields it: First keeps 0.1 s, 6 frames, and
        // Second takes 0.5 s, 30 frames, from the same object.
        wait.Seconds = 0.5f;
        owner.StartRoutine(Second());
        host.RunFrames(40);
        Assert.Equal(start + 6, first);
        Assert.Equal(start + 30, second);
    }
}
