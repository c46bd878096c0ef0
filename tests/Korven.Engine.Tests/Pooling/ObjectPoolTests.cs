/*
 * Checks how ObjectPool preloads, hands out, takes back, recycles and refuses clones, and that
 * bringing them to life allocates nothing once prepared. Fixture builds a fresh host, a loaded
 * scene and a pool whose template stays outside the scene. Preloading is left to the test, which
 * calls PreloadAll after any further setup of the template. Probe records the lifecycle calls of a
 * clone, and Ticker shows that its update callbacks really run.
 */
using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.SceneGraph;
using KORVEN.Testing;

namespace KORVEN.Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    /// <summary>
    /// Records the lifecycle calls in order, and the pose and parent seen in Awake, which shows
    /// whether the pool placed the clone before waking it.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls = new();
        public Vector3 PositionAtAwake;
        public Transform? ParentAtAwake;

        protected internal override void Awake()
        {
            Calls.Add("Awake");
            PositionAtAwake = Transform.Position;
            ParentAtAwake = Transform.Parent;
        }

        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
    }

    private sealed class Fixture
    {
        public Fixture(int preload = 0, int capacity = 0, bool recycle = false, bool probe = true)
        {
            Host = new GameHost();
            Log = new CaptureLogSink();
            Host.Log.AddSink(Log);
            Scene = Host.Scenes.LoadNow(Host.Scenes.Register("Pool", _ => { }));
            // Never added to the scene, so the template gets no lifecycle calls; only its clones
            // do.
            Template = new GameObject("Ball") { Tag = "Ball" };
            if (probe) Template.AddComponent<Probe>();
            Pool = Scene.CreateObject("BallPool").AddComponent<ObjectPool>();
            Pool.Template = Template;
            Pool.PreloadCount = preload;
            Pool.Capacity = capacity;
            Pool.Recycle = recycle;
        }

        public GameHost Host { get; }
        public CaptureLogSink Log { get; }
        public Scene Scene { get; }
        public GameObject Template { get; }
        public ObjectPool Pool { get; }

        /// <summary>
        /// Spawned clones stay under the pool object, so a search through the pool's children finds
        /// them.
        /// </summary>
        public GameObject? Spawn() => Pool.Spawn(Vector3.Zero, Quaternion.Identity, Pool.Transform);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
        protected internal override void FixedUpdate() => Ticks++;
    }

    /// <summary>
    /// Has the same callbacks as Ticker but is another type, so it can make the lists grow without
    /// running Ticker itself before the measurement.
    /// </summary>
    private sealed class OtherTicker : Component
    {
        protected internal override void Update() { }
        protected internal override void FixedUpdate() { }
    }

    [Fact]
    public void A_first_spawn_starts_its_clone_without_looking_up_its_callbacks_in_play()
    {
        // every host looks callbacks up anew, so a second one rules out a runtime one-off in the first
        Assert.Equal(0, AllocationProbe.LeastOfFresh(2, FirstSpawnStartBytes));
    }

    private static long FirstSpawnStartBytes()
    {
        var f = new Fixture(preload: 2);
        // Must be added before PreloadAll, or the preloaded clones would lack it.
        f.Template.AddComponent<Ticker>();
        f.Pool.PreloadAll();
        f.Scene.CreateObject("Warm").AddComponent<OtherTicker>(); // the start and callback lists have room
        f.Host.Frame(1 / 60f);
        var ball = f.Spawn()!;
        // The spawn is done by now, so only the start of the waiting clone is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Lifecycle.FlushStarts();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Host.Frame(1 / 60f);
        Assert.True(ball.GetComponent<Ticker>()!.Ticks >= 2); // it runs both callbacks
        return allocated;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_field_reserved_for_activation_comes_to_life_at_once_without_growing_a_list(bool reserved)
    {
        // The reserved case takes the least of two runs to drop a one-off of the runtime. The
        // other case needs one run, as any growth at all proves the point.
        var allocated = AllocationProbe.LeastOfFresh(reserved ? 2 : 1, () => FieldActivationBytes(reserved));
        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the unreserved field grew no list: the fixture does not show the fault");
    }

    private static long FieldActivationBytes(bool reserved)
    {
        // 1200 covers the 4 warming spawns and the 1000 measured ones, so no clone has to be made
        // while measuring.
        var f = new Fixture(preload: 1200, probe: false); // a probe records every call
        f.Template.AddComponent<Ticker>();
        f.Pool.PreloadAll();
        // the first spawns warm the runtime; the lists are still small
        for (var i = 0; i < 4; i++) f.Spawn();
        f.Host.Frame(1 / 60f);
        if (reserved) f.Pool.ReserveActivation(1000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) f.Spawn();
        f.Host.Lifecycle.FlushStarts();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Host.Frame(1 / 60f);
        // Proves the measured clones were really started. The 196 idle ones have not ticked, so
        // this relies on the search passing over inactive children.
        Assert.All(f.Pool.GameObject.GetComponentsInChildren<Ticker>(), t => Assert.True(t.Ticks >= 2));
        return allocated;
    }

    private static List<string> CallsOf(GameObject go) => go.GetComponent<Probe>()!.Calls;

    [Fact]
    public void Preloaded_clones_wait_inactive_under_the_pool_and_come_to_life_at_their_spawn_pose()
    {
        var f = new Fixture(preload: 5);
        f.Pool.PreloadAll();
        // The second call must add nothing: preloading fills up to the count and does not add it
        // again.
        f.Pool.PreloadAll();
        Assert.Equal(5, f.Pool.IdleCount);
        Assert.Equal(5, f.Pool.Transform.ChildCount);
        var idle = f.Pool.Transform.GetChild(0).GameObject;
        Assert.False(idle.ActiveSelf);
        // Not even Awake has run; a preloaded clone wakes on its first spawn.
        Assert.Empty(CallsOf(idle));
        Assert.Equal("Ball", idle.Tag);

        var parent = f.Scene.CreateObject("Spawner");
        // A moved and turned parent tells world from local space: were the pose taken as local,
        // the ball would end up elsewhere.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var ball = f.Pool.Spawn(new Vector3(3, 4, 5), rotation, parent.Transform)!;

        Assert.True(ball.ActiveInHierarchy);
        Assert.Same(parent.Transform, ball.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), ball.Transform.Position) < 1e-4f);
        // q and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, ball.Transform.Rotation)) > 0.9999f);
        var probe = ball.GetComponent<Probe>()!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), probe.PositionAtAwake) < 1e-4f);
        Assert.Same(parent.Transform, probe.ParentAtAwake);
        Assert.Same(f.Pool, ball.GetComponent<PooledClone>()!.Pool);
        Assert.Empty(f.Template.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void A_despawned_clone_is_deactivated_at_once_and_handed_out_again()
    {
        var f = new Fixture();
        var splash = f.Spawn()!;
        // Moved away from the pool first, so that Despawn has to bring it back under the pool's
        // transform.
        splash.Transform.SetParent(null);

        Assert.True(splash.GetComponent<PooledClone>()!.Despawn());
        Assert.False(splash.ActiveSelf);
        Assert.Same(f.Pool.Transform, splash.Transform.Parent);
        Assert.Equal((1, 0), (f.Pool.IdleCount, f.Pool.SpawnedCount));

        var again = f.Pool.Spawn(new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Same(splash, again);
        Assert.Null(again!.Transform.Parent); // no parent: the scene root
        Assert.Same(f.Scene, again.Scene);
        // Awake runs once in a clone's life, while OnEnable and OnDisable follow each spawn and
        // despawn.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, CallsOf(again));
        Assert.Equal((0, 1), (f.Pool.IdleCount, f.Pool.SpawnedCount));
    }

    /// <summary>
    /// Capacity 0 means no limit. In the second row 12 of 15 spawns succeed, 3 are refused, and the
    /// 5 additions find no room. In the third, preloading 10 stops at the capacity of 5.
    /// </summary>
    [Theory]
    // capacity, preload, spawns, despawns, added one by one -> idle, spawned, refused spawns
    [InlineData(0, 10, 4, 1, 3, 10, 3, 0)]
    [InlineData(12, 10, 15, 0, 5, 0, 12, 3)]
    [InlineData(5, 10, 0, 0, 3, 5, 0, 0)]
    [InlineData(0, 0, 3, 3, 0, 3, 0, 0)]
    [InlineData(0, 100, 51, 0, 25, 74, 51, 0)]
    [InlineData(100, 100, 51, 0, 25, 49, 51, 0)] // spawned clones count against the capacity too
    public void Counts_follow_preload_spawns_despawns_and_single_additions(
        int capacity, int preload, int spawns, int despawns, int added, int idle, int spawned, int refused)
    {
        var f = new Fixture(preload, capacity);
        f.Pool.PreloadAll();
        var out_ = new List<GameObject>();
        var nulls = 0;
        for (var i = 0; i < spawns; i++)
        {
            // A full pool answers with null instead of throwing, so refusals are counted here.
            if (f.Spawn() is { } go) out_.Add(go);
            else nulls++;
        }
        for (var i = 0; i < despawns; i++) f.Pool.Despawn(out_[i]);
        for (var i = 0; i < added; i++) f.Pool.AddIdleClone();

        Assert.Equal(idle, f.Pool.IdleCount);
        Assert.Equal(spawned, f.Pool.SpawnedCount);
        Assert.Equal(idle + spawned, f.Pool.TotalCount);
        Assert.Equal(refused, nulls);
        // Refused spawns share one warning text however many there are. Refused additions give
        // none, as the rows with a full pool but no refused spawn expect zero.
        Assert.Equal(refused > 0 ? 1 : 0, f.Log.Messages(LogLevel.Warning).Distinct().Count());
        Assert.Equal(out_.Count, out_.Distinct().Count());
    }

    [Fact]
    public void At_capacity_a_recycling_pool_takes_back_its_oldest_spawned_clone()
    {
        var f = new Fixture(capacity: 3, recycle: true);
        var a = f.Spawn()!;
        var b = f.Spawn()!;
        var c = f.Spawn()!;
        f.Pool.Despawn(b);
        // This also makes b the youngest spawned clone, so the order of age is now a, c, b, and
        // the next two spawns must take a and then c.
        Assert.Same(b, f.Spawn()); // an idle clone goes first

        var fourth = f.Spawn();
        var fifth = f.Spawn();

        Assert.Same(a, fourth);
        Assert.Same(c, fifth);
        // A recycled clone is disabled and enabled again like a despawned one, so its components
        // can reset themselves.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, CallsOf(a));
        Assert.Equal((0, 3), (f.Pool.IdleCount, f.Pool.SpawnedCount));
        Assert.Empty(f.Log.Lines);
    }

    [Fact]
    public void Destroyed_clones_leave_the_pool_and_free_their_place()
    {
        var f = new Fixture(preload: 2, capacity: 3);
        f.Pool.PreloadAll();
        var spawned = f.Spawn()!;
        var idleNeverSpawned = f.Pool.Transform.GetChild(0).GameObject;
        spawned.Destroy();
        idleNeverSpawned.Destroy();
        f.Host.Frame(1f / 60f);

        Assert.Equal((1, 0), (f.Pool.IdleCount, f.Pool.SpawnedCount)); // a never-woken clone is noticed when next taken
        // Three spawns must succeed with a capacity of 3: the destroyed idle clone is dropped
        // rather than handed out, and neither destroyed clone still holds a place.
        var x = f.Spawn();
        var y = f.Spawn();
        var z = f.Spawn();
        var full = f.Spawn();

        Assert.All(new[] { x, y, z }, go => Assert.True(go is { IsDestroyed: false, ActiveInHierarchy: true }));
        Assert.Null(full);
        Assert.Equal(3, f.Pool.SpawnedCount);
    }

    [Fact]
    public void The_pool_refuses_what_is_not_its_spawned_clone_with_a_message()
    {
        var f = new Fixture();
        var stranger = f.Scene.CreateObject("Stranger");
        var clone = f.Spawn()!;
        // A copy made by the host looks like a clone, but the pool did not hand it out and must
        // not take it in.
        var copyOfClone = f.Host.Instantiate(clone, Vector3.Zero, Quaternion.Identity);

        Assert.False(f.Pool.Despawn(stranger));
        Assert.False(f.Pool.Despawn(copyOfClone));
        Assert.True(f.Pool.Despawn(clone));
        Assert.False(f.Pool.Despawn(clone));

        // One error each for the stranger and the copy. Returning the same clone twice is only a
        // warning and must not add it to the idle ones again.
        Assert.Equal(2, f.Log.Messages(LogLevel.Error).Count(m => m.Contains("is not one of its clones")));
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("'Stranger'") && m.Contains("'BallPool'"));
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("already idle"));
        Assert.Equal((1, 0), (f.Pool.IdleCount, f.Pool.SpawnedCount));
    }

    [Fact]
    public void A_pool_makes_clones_only_in_a_loaded_scene_and_only_with_a_template()
    {
        var template = new GameObject("LevelTemplate");
        var pool = template.AddComponent<ObjectPool>();
        pool.Template = new GameObject("Ball");
        pool.PreloadCount = 3;
        // The object holding this pool is in no scene. The refusal has to come before the first
        // clone is made, which the child count confirms.
        Assert.Throws<InvalidOperationException>(() => pool.PreloadAll());
        Assert.Equal(0, template.Transform.ChildCount);

        var f = new Fixture();
        f.Pool.Template = null;
        var ex = Assert.Throws<InvalidOperationException>(() => f.Spawn());
        Assert.Contains("BallPool", ex.Message);
    }
}
