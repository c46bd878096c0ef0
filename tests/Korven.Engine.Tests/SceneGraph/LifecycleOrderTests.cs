/*
 * Checks which lifecycle callbacks a component gets, in what order and in which frame. Recorder
 * components append their id and callback name to one list shared by the whole test, so the list
 * shows how calls on different objects interleave. Tests usually build objects outside the scene,
 * add them, run frames of a chosen length and compare the list, clearing it between phases. Frame
 * length matters: a physics step takes 0.02 s, so shorter frames keep FixedUpdate out of the
 * expected calls. NewHost is also the starting point for other test classes.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.SceneGraph;

public sealed class LifecycleOrderTests
{
    /// <summary>
    /// Logs before it throws in Update, so a failing call still shows up in the list.
    /// </summary>
    internal sealed class Recorder : Component
    {
        /// <summary>
        /// Make replaces this list with the test's shared one; the initial list only keeps a
        /// recorder usable until then.
        /// </summary>
        public List<string> Calls = new();
        public string Id = "";
        public bool ThrowInUpdate;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update()
        {
            Calls.Add(Id + ".Update");
            if (ThrowInUpdate) throw new InvalidOperationException("boom");
        }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Each call builds a fresh game, so tests share no scene, clock or log.
    /// </summary>
    internal static (GameHost Host, Scene Scene, CaptureLogSink Log) NewHost()
    {
        var game = new HeadlessGame();
        return (game.Host, game.Scene, game.Log);
    }

    /// <summary>
    /// The id and list are set after AddComponent, which works because callers pass objects that
    /// are not yet in a scene: Awake then comes with scene.Add, when both are in place. Leaving out
    /// the object creates a new one named after the id.
    /// </summary>
    private static Recorder Make(string id, List<string> calls, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        r.Calls = calls;
        return r;
    }

    [Fact]
    public void Callbacks_follow_the_documented_order_within_a_frame_and_destruction_waits_for_the_frame_end()
    {
        var (host, scene, _) = NewHost();
        var calls = new List<string>();
        var r = Make("a", calls);
        scene.Add(r.GameObject);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);

        calls.Clear();
        // Exactly one physics step long. Start must come before even the first FixedUpdate.
        host.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, calls);

        calls.Clear();
        host.Frame(0.01f); // not enough time for a physics step
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, calls);

        calls.Clear();
        // Only requests destruction: no callback runs here, and the component still gets its full
        // next frame before it is torn down.
        r.GameObject.Destroy();
        Assert.Empty(calls);
        Assert.False(r.IsDestroyed);
        // Together with the 0.01 s of the previous frame this makes 0.015 s, still short of a
        // physics step, so no FixedUpdate is expected.
        host.Frame(0.005f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, calls);
        Assert.True(r.IsDestroyed);
        calls.Clear();
        host.Frame(0.02f);
        Assert.Empty(calls);
    }

    [Fact]
    public void An_inactive_object_gets_no_calls_until_activated_and_then_runs_its_creation()
    {
        var (host, scene, _) = NewHost();
        var calls = new List<string>();
        var parent = new GameObject("parent");
        var child = parent.CreateChild("child");
        Make("c", calls, child);
        // Switched off before the object enters the scene, so even Awake has to wait for
        // activation.
        child.SetActive(false);
        scene.Add(parent);
        host.RunFrames(3);
        Assert.Empty(calls);

        // Awake and OnEnable run inside SetActive; no frame is needed.
        child.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        // Switching off the parent disables the child's component but leaves the child's own flag
        // set, which is why ActiveInHierarchy and ActiveSelf differ below.
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", calls[^1]);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        calls.Clear();
        host.RunFrames(2);
        Assert.Empty(calls);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that found no children.
        /// </summary>
        public int ActiveChildrenSeenInAwake = -1;
        protected internal override void Awake() =>
            ActiveChildrenSeenInAwake = GameObject.GetComponentsInChildren<Recorder>().Count;
    }

    [Fact]
    public void A_waking_parent_already_sees_its_children_active_and_they_wake_after_it()
    {
        var (_, scene, _) = LifecycleOrderTests.NewHost();
        var calls = new List<string>();
        var parent = new GameObject("p");
        var counter = parent.AddComponent<ChildCounter>();
        Make("k1", calls, parent.CreateChild("k1"));
        Make("k2", calls, parent.CreateChild("k2"));
        scene.Add(parent);
        // The count was taken during the parent's Awake, before either child had woken, so both
        // children must already have been active then.
        Assert.Equal(2, counter.ActiveChildrenSeenInAwake);
        Assert.Equal(new[] { "k1.Awake", "k1.OnEnable", "k2.Awake", "k2.OnEnable" }, calls);
    }

    [Fact]
    public void Destroying_a_parent_takes_the_subtree_children_first()
    {
        var (host, scene, _) = NewHost();
        var calls = new List<string>();
        var parent = new GameObject("p");
        Make("p", calls, parent);
        Make("k", calls, parent.CreateChild("k"));
        scene.Add(parent);
        calls.Clear();
        parent.Destroy();
        host.Frame(0.001f);
        // Drops the Start and Update calls of the last frame, leaving only the teardown.
        var tail = calls.SkipWhile(c => !c.EndsWith("OnDisable")).ToArray();
        // The two halves run in opposite directions: disabling goes from parent to child,
        // destruction from child to parent.
        Assert.Equal(new[] { "p.OnDisable", "k.OnDisable", "k.OnDestroy", "p.OnDestroy" }, tail);
        Assert.DoesNotContain(parent, scene.Roots);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var (host, scene, log) = NewHost();
        var calls = new List<string>();
        var bad = Make("bad", calls);
        bad.ThrowInUpdate = true;
        var good = Make("good", calls);
        scene.Add(bad.GameObject);
        scene.Add(good.GameObject);
        // The failing object was added first, so its exception comes before the other object's
        // Update and would block it if it were not caught per call.
        host.Frame(0.001f);
        Assert.Contains("good.Update", calls);
        Assert.Contains("good.LateUpdate", calls);
        // A failed Update does not cost the component its remaining callbacks in that frame.
        Assert.Contains("bad.LateUpdate", calls);
        Assert.True(log.ContainsPart(LogLevel.Error, "Update of Recorder on 'bad' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void A_disabled_component_is_awoken_but_not_enabled_or_started()
    {
        var (host, scene, _) = NewHost();
        var calls = new List<string>();
        var r = Make("d", calls);
        // Set before scene.Add, because a component that is enabled when its object comes to life
        // gets OnEnable at once.
        r.Enabled = false;
        scene.Add(r.GameObject);
        host.RunFrames(2);
        Assert.Equal(new[] { "d.Awake" }, calls);
        r.Enabled = true;
        // The two earlier frames total about 0.033 s, which is one physics step and 0.013 s over.
        // Another 0.001 s does not complete a second step, so FixedUpdate is missing from the
        // expected list.
        host.Frame(0.001f);
        Assert.Equal(new[] { "d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate" }, calls);
    }

    [Fact]
    public void Components_run_in_the_order_they_were_last_enabled_whatever_their_object()
    {
        var (host, scene, _) = NewHost();
        var calls = new List<string>();
        var parent = new GameObject("parent");
        var child = parent.CreateChild("child");
        // The child's recorder is made first and b's object is added first, so the expected order
        // b, a, c matches neither the order of creation nor that of the hierarchy alone.
        var c = Make("c", calls, child);
        var a = Make("a", calls, parent);
        var b = Make("b", calls);
        scene.Add(b.GameObject);
        scene.Add(parent);
        host.Frame(0.02f);
        // an object coming to life enables its own components before its children's
        Assert.Equal(new[] { "b.Start", "a.Start", "c.Start" }, calls.Where(x => x.EndsWith(".Start")));
        Assert.Equal(new[] { "b.Update", "a.Update", "c.Update" }, calls.Where(x => x.EndsWith(".Update")));

        // Switching off and on again moves b to the end of the order, for physics steps and late
        // updates as well as for Update.
        b.Enabled = false;
        b.Enabled = true;
        calls.Clear();
        host.Frame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "c.FixedUpdate", "b.FixedUpdate" }, calls.Where(x => x.EndsWith(".FixedUpdate")));
        Assert.Equal(new[] { "a.Update", "c.Update", "b.Update" }, calls.Where(x => x.EndsWith(".Update")));
        Assert.Equal(new[] { "a.LateUpdate", "c.LateUpdate", "b.LateUpdate" }, calls.Where(x => x.EndsWith(".LateUpdate")));
    }
}
