/*
 * Measures what the engine's physics layer costs on top of bare Jitter2. Run builds a RawScene and
 * an OurScene from the same helpers and the same random seed, warms both up, then times their Step
 * methods in alternating blocks and prints mean, 95th percentile, allocations and the ratio.
 * BallStart, TriggerCentre, Walls and PusherTarget hold the shared layout, so a change there
 * reaches both sides, while the ball mass, the seed and the pusher's start are written out in each
 * scene and must be changed in pairs.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KORVEN.Engine.Core;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Bench.Physics;

/// <summary>
/// The same scene stepped raw in Jitter2 and through the engine's physics layer, side by side:
/// 2000 balls (radius 0.15, drag 3) on a walled 14 x 24 floor, a kinematic box pushing back and forth
/// through them at 6 units/s, 20 trigger volumes. The raw side does what a bare Jitter2 game would:
/// the step, the drag factor, the pusher's velocity, an exact overlap query per trigger and reading
/// every ball's pose. Ours adds transforms, trigger enter/stay/exit diffing and callbacks.
/// </summary>
public static class PhysicsBench
{
    private const int Balls = 2000;
    private const float Radius = 0.15f;
    private const float Dt = 0.02f;
    private const float Drag = 3f;
    private const float PushSpeed = 6f;

    public static int Run(string[] args)
    {
        var multi = args.Contains("mt");
        var warmup = 250;
        var measured = args.Contains("quick") ? 150 : 500;
        Console.WriteLine($"physics bench: {Balls} balls r={Radius}, 14x24 floor, kinematic pusher at {PushSpeed}/s, 20 triggers; " +
                          (multi ? "regular solver, worker threads" : "deterministic solver, single thread") + $"; {warmup} warm-up + {measured} measured steps");
        var raw = new RawScene(multi);
        var ours = new OurScene(multi);
        var rawTimes = new double[measured];
        var ourTimes = new double[measured];
        // 250 steps of 0.02 s let the balls settle for 5 simulated seconds and get the step code
        // compiled before anything is timed.
        for (var i = 0; i < warmup; i++) { raw.Step(); ours.Step(); }
        // interleave blocks so drift in the machine hits both sides alike
        long rawAlloc = 0, ourAlloc = 0, layerAlloc = 0;
        // 500 steps make ten blocks of 50 per side and the quick run's 150 make three; Math.Min
        // would shorten the last block if the count were not a multiple of 50.
        for (var block = 0; block < measured; block += 50)
        {
            var n = Math.Min(50, measured - block);
            // This counter covers the calling thread only, so with mt whatever the worker threads
            // allocate is not in the figures.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++) rawTimes[block + i] = Time(raw.Step);
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++)
            {
                ourTimes[block + i] = Time(ours.Step);
                layerAlloc += ours.LayerAllocated;
            }
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            rawAlloc += a1 - a0;
            ourAlloc += a2 - a1;
        }
        var (rawMean, rawP95) = Stats(rawTimes);
        var (ourMean, ourP95) = Stats(ourTimes);
        Console.WriteLine($"raw Jitter2 : mean {rawMean:F3} ms, p95 {rawP95:F3} ms, {rawAlloc / (double)measured:F1} bytes allocated per step, {raw.Overlaps} overlaps in the last step");
        Console.WriteLine($"our layer   : mean {ourMean:F3} ms, p95 {ourP95:F3} ms, {ourAlloc / (double)measured:F1} bytes allocated per step, {ours.Inside} balls inside triggers, {ours.Callbacks} callbacks in the last step");
        Console.WriteLine($"ratio ours / raw: mean {ourMean / rawMean:F3}, p95 {ourP95 / rawP95:F3} (target at most 1.25)");
        Console.WriteLine($"allocated per step by our layer outside Jitter2's World.Step: {layerAlloc / (double)measured:F1} bytes (target 0); the rest of both sides' figure is World.Step itself");
        Console.WriteLine($"awake balls at the end: raw {raw.Awake}, ours {ours.Awake}");
        return 0;
    }

    private static double Time(Action step)
    {
        var t0 = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy so the caller's array keeps step order. The index is truncated: 500 times give
    /// entry 475 and 150 give entry 142. An empty array would fail, but measured is never 0.
    /// </summary>
    private static (double Mean, double P95) Stats(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return (times.Average(), sorted[(int)(sorted.Length * 0.95)]);
    }

    /// <summary>
    /// Lays the balls out in 50 rows of 40: ball 41 is column 1, row 1, near x -6.27, z -10.84. The
    /// 0.33 spacing less at most 0.02 of jitter stays above the 0.30 diameter, so no two start
    /// overlapped. Each call draws x, then z, so both scenes get equal positions only if they use
    /// the same seed and ask in the same order.
    /// </summary>
    private static Vector3 BallStart(int i, Random random)
    {
        var x = -6.6f + (i % 40) * 0.33f + (float)random.NextDouble() * 0.02f;
        var z = -11.3f + (i / 40) * 0.46f + (float)random.NextDouble() * 0.02f;
        return new Vector3(x, Radius + 0.01f, z);
    }

    /// <summary>
    /// Four columns by five rows: number 0 is at x -4.5, z -9.6 and number 19 at x 4.5, z 9.6. At
    /// height 0.3 the 0.6 high boxes stand exactly on the floor.
    /// </summary>
    private static Vector3 TriggerCentre(int i) => new(-4.5f + (i % 4) * 3f, 0.3f, -9.6f + (i / 4) * 4.8f);

    private static readonly Vector3 TriggerSize = new(1.5f, 0.6f, 1.5f);
    private static readonly Vector3 PusherSize = new(2f, 0.6f, 0.3f);

    /// <summary>
    /// The first entry is the floor, with its top at y 0; the other four are 0.2 thick and centred
    /// 0.1 outside the 14 x 24 area, so their inner faces lie on its edge.
    /// </summary>
    private static (Vector3 Centre, Vector3 Size)[] Walls() => new[]
    {
        (new Vector3(0, -0.5f, 0), new Vector3(14, 1, 24)),
        (new Vector3(-7.1f, 0.5f, 0), new Vector3(0.2f, 1, 24)),
        (new Vector3(7.1f, 0.5f, 0), new Vector3(0.2f, 1, 24)),
        (new Vector3(0, 0.5f, -12.1f), new Vector3(14, 1, 0.2f)),
        (new Vector3(0, 0.5f, 12.1f), new Vector3(14, 1, 0.2f)),
    };

    /// <summary>Where the pusher wants to be after the step: back and forth along Z between the end walls.</summary>
    private static Vector3 PusherTarget(Vector3 current, ref float direction)
    {
        var next = current + new Vector3(0, 0, direction * PushSpeed * Dt);
        // A step covers 6 * 0.02 = 0.12. The target that passes 10.5 is still returned, and only
        // the next call moves the other way.
        if (next.Z > 10.5f || next.Z < -10.5f) direction = -direction;
        return next;
    }

    private sealed class RawScene
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic };
        private readonly bool _multi;
        private readonly RigidBody[] _balls = new RigidBody[Balls];
        private readonly Vector3[] _poses = new Vector3[Balls];
        private readonly RigidBody _pusher;
        /// <summary>
        /// Attached to no body, so the simulation never meets it; Step places it at each trigger's
        /// centre for the queries.
        /// </summary>
        private readonly BoxShape _trigger = new(TriggerSize);
        private readonly List<IDynamicTreeProxy> _hits = new(512);
        private float _direction = 1;

        public RawScene(bool multi)
        {
            _multi = multi;
            if (multi) _world.SolveMode = SolveMode.Regular;
            var random = new Random(7);
            foreach (var (centre, size) in Walls())
            {
                var wall = _world.CreateRigidBody();
                wall.Position = centre;
                wall.MotionType = MotionType.Static;
                wall.AddShape(new BoxShape(size));
            }
            // The share of speed lost per step when speed is divided by 1 + drag * Dt: with drag 3
            // that is 0.06 / 1.06 = 0.0566, leaving 1 / 1.06 of the speed.
            var loss = Drag * Dt / (1 + Drag * Dt);
            for (var i = 0; i < Balls; i++)
            {
                var b = _world.CreateRigidBody();
                b.Position = BallStart(i, random);
                b.AddShape(new SphereShape(Radius));
                // Set after AddShape, which works out a mass from the shape and would overwrite
                // this one.
                b.SetMassInertia(0.1f);
                b.Damping = (loss, 0.05f * Dt / (1 + 0.05f * Dt));
                b.Friction = 0.6f;
                _balls[i] = b;
            }
            _pusher = _world.CreateRigidBody();
            _pusher.Position = new Vector3(0, 0.3f, -10.5f);
            _pusher.AddShape(new BoxShape(PusherSize));
            _pusher.MotionType = MotionType.Kinematic;
        }

        public int Overlaps { get; private set; }
        public int Awake => _balls.Count(b => b.IsActive);

        public void Step()
        {
            var target = PusherTarget(_pusher.Position, ref _direction);
            // Displacement over Dt is the velocity that brings the kinematic body to the target by
            // the end of the step: 0.12 / 0.02 = 6.
            _pusher.Velocity = (target - (Vector3)_pusher.Position) / Dt;
            _world.Step(Dt, _multi);
            for (var i = 0; i < Balls; i++) _poses[i] = _balls[i].Data.Position;
            var overlaps = 0;
            var identity = JQuaternion.Identity;
            for (var t = 0; t < 20; t++)
            {
                JVector centre = TriggerCentre(t);
                // Two stages: the tree returns the proxies whose boxes meet the trigger's bounding
                // box, then Overlap tests the real shapes. A ball near a corner can pass the first
                // and fail the second.
                _trigger.CalculateBoundingBox(identity, centre, out var box);
                // Without this the previous trigger's candidates would be tested again at this
                // centre.
                _hits.Clear();
                var sink = new Sink(_hits);
                _world.DynamicTree.Query(ref sink, box);
                foreach (var proxy in _hits)
                {
                    var shape = (RigidBodyShape)proxy;
                    ref var d = ref shape.RigidBody.Data;
                    var ts = (RigidBodyShape)_trigger;
                    if (NarrowPhase.Overlap(in ts, in shape, in identity, in d.Orientation, in centre, in d.Position)) overlaps++;
                }
            }
            Overlaps = overlaps;
        }

        /// <summary>
        /// A struct passed by ref, so a query creates no sink object on the heap; the list it wraps
        /// is _hits itself, which is how the results get out.
        /// </summary>
        private readonly struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => list.Add(item);
        }
    }

    private sealed class OurScene
    {
        private readonly GameHost _host;
        private readonly Rigidbody _pusher;
        private readonly List<Rigidbody> _balls = new(Balls);
        private readonly Counter[] _counters = new Counter[20];
        private float _direction = 1;

        public OurScene(bool multi)
        {
            _host = new GameHost(new HostOptions { DeterministicPhysics = !multi, MultiThreadedPhysics = multi });
            var scene = _host.Scenes.LoadNow(_host.Scenes.Register("Bench", _ => { }));
            var random = new Random(7);
            var i = 0;
            foreach (var (centre, size) in Walls())
            {
                var wall = new GameObject("Wall" + i++);
                wall.Transform.Position = centre;
                wall.AddComponent<BoxCollider>().Size = size;
                scene.Add(wall);
            }
            var pool = new GameObject("Balls");
            scene.Add(pool);
            for (var b = 0; b < Balls; b++)
            {
                var go = new GameObject("Ball") { Tag = "Ball" };
                go.Transform.Position = BallStart(b, random);
                go.AddComponent<SphereCollider>().Radius = Radius;
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 0.1f;
                rb.Drag = Drag;
                rb.Interpolation = RigidbodyInterpolation.Interpolate;
                // The ball joins the scene through its parent, which was added above, so it needs
                // no scene.Add of its own.
                go.Transform.SetParent(pool.Transform);
                _balls.Add(rb);
            }
            var layer = _host.Physics.Layers.Define("BallTrigger");
            for (var t = 0; t < 20; t++)
            {
                var go = new GameObject("Trigger" + t) { Layer = layer };
                go.Transform.Position = TriggerCentre(t);
                var box = go.AddComponent<BoxCollider>();
                box.Size = TriggerSize;
                box.IsTrigger = true;
                _counters[t] = go.AddComponent<Counter>();
                scene.Add(go);
            }
            var pusher = new GameObject("Pusher");
            pusher.Transform.Position = new Vector3(0, 0.3f, -10.5f);
            pusher.AddComponent<BoxCollider>().Size = PusherSize;
            _pusher = pusher.AddComponent<Rigidbody>();
            _pusher.IsKinematic = true;
            scene.Add(pusher);
        }

        public int Inside { get; private set; }
        public int Callbacks { get; private set; }
        public int Awake => _balls.Count(b => b.IsSleeping == false);
        public long LayerAllocated => _host.Physics.LastStepLayerAllocatedBytes;

        public void Step()
        {
            _pusher.MovePosition(PusherTarget(_pusher.Position, ref _direction));
            // Cleared first, so the totals below describe this step alone; the reset is part of
            // the timed work.
            foreach (var c in _counters) c.Reset();
            _host.Physics.Step(Dt);
            var inside = 0;
            var calls = 0;
            // Exits raise Calls only: 3 enters, 5 stays and 2 exits give 8 inside and 10
            // callbacks.
            foreach (var c in _counters) { inside += c.Stays + c.Enters; calls += c.Calls; }
            Inside = inside;
            Callbacks = calls;
        }
    }

    private sealed class Counter : Component
    {
        public int Enters, Stays, Calls;
        public void Reset() => Enters = Stays = Calls = 0;
        protected internal override void OnTriggerEnter(Collider other) { Enters++; Calls++; }
        protected internal override void OnTriggerStay(Collider other) { Stays++; Calls++; }
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }
}
