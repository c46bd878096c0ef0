/*
 * Runs frames of a host with an allocation trace switched on and checks which calls it records and
 * with how many bytes. Setup builds a host with one component whose Update allocates an array of a
 * chosen size; the tests then enable the trace, clear it, run a frame and read the entries by
 * index. The last test drives Begin and End directly, where each End takes the value its Begin
 * returned.
 */
using System.Collections;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Profiling;

public sealed class AllocationTraceTests
{
    private sealed class Allocator : Component
    {
        public int Size;
        public object? Kept;
        /// <summary>
        /// With Size at 0 the call allocates nothing, which is the case that must leave no record.
        /// Kept holds the array in a field, so the allocation can't be optimised away.
        /// </summary>
        protected internal override void Update() => Kept = Size > 0 ? new byte[Size] : null;
    }

    private static (KORVEN.Engine.Core.GameHost Host, Allocator Component) Setup()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var c = scene.CreateObject("allocator").AddComponent<Allocator>();
        host.RunFrames(2);
        return (host, c);
    }

    [Fact]
    public void A_frame_names_the_component_call_and_the_routine_that_allocated_with_their_bytes()
    {
        var (host, c) = Setup();
        c.Size = 1000;
        object? kept = null;
        IEnumerator Body()
        {
            while (true)
            {
                kept = new int[500];
                yield return null;
            }
        }
        c.StartRoutine(Body());
        // One untraced frame first, so the routine's start and first resume fall outside the
        // window that is measured.
        host.RunFrames(1);
        host.AllocationTrace.Enabled = true;
        host.AllocationTrace.Clear();
        host.Frame(1f / 60f);
        host.AllocationTrace.Enabled = false;

        var entries = Enumerable.Range(0, host.AllocationTrace.Count).Select(i => host.AllocationTrace[i]).ToList();
        var update = Assert.Single(entries, e => e.What == "Update");
        Assert.Same(c, update.Owner);
        // The array's 1000 bytes plus its object header, which the margin of 100 leaves room for.
        Assert.InRange(update.Bytes, 1000, 1100);
        var routine = Assert.Single(entries, e => e.What == "routine");
        Assert.InRange(routine.Bytes, 2000, 2100);
        Assert.NotNull(kept);
    }

    [Fact]
    public void Nothing_is_recorded_while_off_or_for_calls_that_allocate_nothing_and_recording_allocates_nothing()
    {
        var (host, c) = Setup();
        c.Size = 1000;
        host.Frame(1f / 60f);
        Assert.Equal(0, host.AllocationTrace.Count);

        c.Size = 0;
        host.AllocationTrace.Enabled = true;
        // the quietest window is the last one run, so its records are what Count shows
        var spent = KORVEN.Testing.AllocationProbe.QuietestOf(3, () =>
        {
            host.AllocationTrace.Clear();
            host.Frame(1f / 60f);
        });
        Assert.Equal(0, host.AllocationTrace.Count);
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Calls_nest_with_the_inner_one_recorded_first_and_deeper_and_other_threads_record_nothing()
    {
        var trace = new AllocationTrace { Enabled = true };
        var outer = trace.Begin();
        var inner = trace.Begin();
        GC.KeepAlive(new byte[256]);
        // Ending the inner call first gives it index 0, with depth 1 as it began inside the outer.
        trace.End(inner, "inner");
        GC.KeepAlive(new byte[256]);
        trace.End(outer, "outer");
        // a thread of its own: a pool task could run on the test's own thread once it awaits
        var worker = new Thread(() => trace.End(trace.Begin(), "worker", new byte[64]));
        worker.Start();
        worker.Join();

        Assert.Equal(2, trace.Count);
        Assert.Equal(("inner", 1), (trace[0].What, trace[0].Depth));
        Assert.Equal(("outer", 0), (trace[1].What, trace[1].Depth));
        // The outer call's bytes include the inner's, plus the 256 byte array made between the two
        // End calls.
        Assert.True(trace[1].Bytes >= trace[0].Bytes + 256);
        trace.Clear();
        Assert.Equal(0, trace.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => trace[0]);
    }
}
