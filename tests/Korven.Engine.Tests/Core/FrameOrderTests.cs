/*
 * Pins down the order of work within a GameHost frame and the rules for its systems, step budget
 * and independence from other hosts. The first test records calls from a system, a component and a
 * renderer in one shared list, so their relative order can be compared as a whole. The others use
 * small systems that count their runs or claim a particular order. GetSystem makes a system on
 * first request and returns the same one afterwards, so calling it is part of the setup.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Probe : HostSystem
    {
        public Probe(GameHost host) : base(host) { }
        public List<string> Calls = new();
        protected internal override void BeforeSimulation(float dt) => Calls.Add("system.BeforeSimulation");
        protected internal override void AfterInput() => Calls.Add("system.AfterInput");
        protected internal override void AfterFrame(float dt) => Calls.Add("system.AfterFrame");
        protected internal override void Late(float dt) => Calls.Add("system.Late");
        protected internal override void EndOfFrame() => Calls.Add("system.EndOfFrame");
    }

    private sealed class Comp : Component
    {
        public List<string> Calls = null!;
        /// <summary>
        /// The time step is recorded as well, because Time.DeltaTime must read as the fixed step
        /// here and as the scaled frame time in Update.
        /// </summary>
        protected internal override void FixedUpdate() => Calls.Add($"FixedUpdate dt={Time.DeltaTime}");
        protected internal override void Update() => Calls.Add($"Update dt={Time.DeltaTime}");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnGUI() => Calls.Add("OnGUI");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Renderer : IFrameRenderer
    {
        public List<string> Calls = null!;
        public void Draw(GameHost host) => Calls.Add("Draw");
    }

    [Fact]
    public void A_frame_runs_steps_input_frame_late_draw_then_end_of_frame()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var probe = host.GetSystem<Probe>();
        var go = new GameObject("c");
        var comp = go.AddComponent<Comp>();
        // Set before the object joins the scene, since the callbacks add to this list and it
        // starts as null.
        comp.Calls = probe.Calls;
        host.Renderer = new Renderer { Calls = probe.Calls };
        scene.Add(go);
        // 0.04 s holds two fixed steps of 0.02, hence the two step pairs at the start of the
        // expected list.
        host.Frame(0.04f);
        // Destruction is deferred: the component still gets all its callbacks in the next frame,
        // and OnDestroy comes after Draw.
        go.Destroy();
        // At half speed the second frame advances 0.02 s and so runs one step. Scaled time totals
        // 0.04 + 0.02 = 0.06, while unscaled time reaches 0.08.
        host.Time.TimeScale = 0.5f;
        host.Frame(0.04f);
        var step = new[] { "FixedUpdate dt=0.02", "system.BeforeSimulation" };
        var expected = step.Concat(step)
            .Concat(new[] { "system.AfterInput", "Update dt=0.04", "system.AfterFrame", "LateUpdate", "system.Late", "OnGUI", "Draw", "system.EndOfFrame" })
            .Concat(step)
            .Concat(new[] { "system.AfterInput", "Update dt=0.02", "system.AfterFrame", "LateUpdate", "system.Late", "OnGUI", "Draw", "OnDestroy", "system.EndOfFrame" });
        Assert.Equal(expected, probe.Calls);
        Assert.Equal(3, host.Time.PhysicsStepCount);
        Assert.Equal(0.06, host.Time.TimeAsDouble, 6);
        Assert.Equal(0.08, host.Time.UnscaledTimeAsDouble, 6);
    }

    private sealed class Late : HostSystem
    {
        public Late(GameHost host) : base(host) { }
        public override int Order => 10;
        public int Runs;
        /// <summary>
        /// Asks for Early in the middle of a pass. Early sorts ahead of this system, so inserting
        /// it at once into the list being walked would shift Late along and could run it twice.
        /// </summary>
        protected internal override void AfterFrame(float dt) { Runs++; Host.GetSystem<Early>(); }
    }

    private sealed class Early : HostSystem
    {
        public Early(GameHost host) : base(host) { }
        public override int Order => -10;
        public int Runs;
        protected internal override void AfterFrame(float dt) => Runs++;
    }

    [Fact]
    public void A_system_made_during_a_phase_joins_from_the_next_pass_and_nothing_runs_twice()
    {
        using var host = new GameHost();
        var late = host.GetSystem<Late>();
        host.Frame(0.01f);
        Assert.Equal(1, late.Runs);
        // Early was made during the first frame but sat that pass out, so its count is still 0.
        Assert.Equal(0, host.GetSystem<Early>().Runs);
        host.Frame(0.01f);
        Assert.Equal(2, late.Runs);
        Assert.Equal(1, host.GetSystem<Early>().Runs);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_budget()
    {
        using var host = new GameHost(new HostOptions { MaxPhysicsStepsPerFrame = 3 });
        // At a step of 0.02, one second would need 50 steps, and the budget allows 3.
        host.Frame(1f);
        Assert.Equal(3, host.Time.PhysicsStepCount);
        // Only one step is added, so the unspent time was dropped. A kept backlog would use the
        // full budget again and bring the count to 6.
        host.Frame(0.02f);
        Assert.Equal(4, host.Time.PhysicsStepCount);
    }

    [Fact]
    public void Two_hosts_run_side_by_side_without_sharing_state()
    {
        using var a = new GameHost(new HostOptions { Seed = 7 });
        using var b = new GameHost(new HostOptions { Seed = 7 });
        a.RunFrames(10);
        Assert.Equal(10, a.Time.FrameCount);
        Assert.Equal(0, b.Time.FrameCount);
        // Equal seeds still give equal values although only a has run, so b shares no generator
        // with it, and these frames drew no numbers from a's.
        Assert.Equal(a.Random.Value, b.Random.Value);
    }

    private sealed class AtInputOrder : HostSystem
    {
        public AtInputOrder(GameHost host) : base(host) { }
        public override int Order => GameHost.SystemOrder.Input;
    }

    [Fact]
    public void Engine_systems_exist_from_the_start_in_the_table_order_and_equal_orders_are_refused()
    {
        using var host = new GameHost();
        var orders = host.Systems.Select(s => s.Order).ToArray();
        // Counts the engine's own systems, so adding or removing one means changing this number.
        Assert.Equal(11, orders.Length);
        // Holds only if the orders are already ascending and without duplicates.
        Assert.Equal(orders.Order().Distinct(), orders);
        Assert.Equal(GameHost.SystemOrder.Input, orders[0]);
        Assert.True(host.GetSystem<KORVEN.Engine.Tweens.TweenSystem>().Order < host.GetSystem<KORVEN.Engine.Particles.ParticleSimulation>().Order);
        Assert.True(host.GetSystem<KORVEN.Engine.Cameras.VirtualCameraSystem>().Order < host.GetSystem<KORVEN.Engine.UI.Immediate.GuiSystem>().Order);

        var e = Assert.Throws<InvalidOperationException>(() => host.GetSystem<AtInputOrder>());
        Assert.Contains("AtInputOrder", e.Message);
        Assert.Contains("InputSystem", e.Message);
        // The refused system must not stay registered, and the list of systems must be as it was
        // before the attempt.
        Assert.False(host.TryGetSystem<AtInputOrder>(out _));
        Assert.Equal(orders, host.Systems.Select(s => s.Order));
    }
}
