using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Physics;

/// <summary>
/// The physics simulation of one host, over Jitter2. <see cref="Step"/> runs once per fixed step, after
/// the components' FixedUpdate and the systems' BeforeSimulation, in this order (the trigger order is pinned by TriggerTests):
/// 1. colliders and bodies enabled since the last step join (a collider joins the nearest live rigid body above it);
/// 2. transforms moved by game code are read back: a rigid body whose transform changed is teleported,
///    a static collider follows its transform, layer changes are picked up;
/// 3. MovePosition / MoveRotation become kinematic velocities (or teleports of dynamic bodies), collected
///    forces become velocity changes;
/// 4. the simulation step (deterministic solver order when <see cref="HostOptions.DeterministicPhysics"/>,
///    worker threads when <see cref="HostOptions.MultiThreadedPhysics"/>); drag is applied at its end;
/// 5. resting bodies fall asleep and moving ones wake the sleepers they touch (the sleep rule, in
///    PhysicsWorld.Sleep.cs); body poses are written to their transforms;
/// 6. trigger overlaps are measured exactly and the callbacks delivered: first the exits of colliders that
///    left the simulation since the last step (disabled, deactivated, destroyed, re-shaped into or out of
///    a trigger), in the order they left, then all exits, then all enters, then all stays of this step,
///    each group by trigger id and then by the other collider's id (ids follow the order colliders first
///    joined the simulation). Each event goes to the trigger's object, then to the object of its rigid
///    body when that differs, then to the other collider's object and its rigid body's object; only
///    enabled components of active objects receive it. A pair reports Enter in the step it starts
///    overlapping, Stay in every later step, Exit in the step it stops. Overlaps count when the pair's
///    layers collide, the pair is not ignored, at least one side has a rigid body and they do not share one.
///    Callbacks may enable, disable, destroy or re-kinematic anything: changes act from the next step.
///
/// Drawn poses of interpolated bodies are blended in the systems' Late hook (before cameras) and put
/// back to the step pose at the end of the frame, so game code outside drawing always reads step poses.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;

    /// <summary>The Jitter2 world itself, for the bench that steps a bare copy of it.</summary>
    internal World JitterWorld => _world;
    private readonly ContactFilter _filter;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly List<PhysicsMaterial> _materials = new();
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = host.Options.DeterministicPhysics ? SolveMode.Deterministic : SolveMode.Regular,
            Gravity = new Vector3(0, -9.81f, 0),
        };
        Deterministic = host.Options.DeterministicPhysics;
        MultiThreaded = host.Options.MultiThreadedPhysics;
        _filter = new ContactFilter(this);
        _sweepPhaseKnown = ProbeSweepPhase();
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        Layers = new PhysicsLayers(OnLayersChanged);
        UpdateFilter();
        DefaultMaterial = new PhysicsMaterial("Default");
        TrackMaterial(DefaultMaterial);
        host.GetSystem<PhysicsFrameSystem>();
    }

    internal GameHost Host => _host;

    /// <summary>Convex pieces of moving mesh colliders, per shape.</summary>
    internal MeshPieceCache MeshPieces { get; } = new();

    /// <summary>Convex decompositions run while a mesh collider attached (not prepared ahead, not cached).</summary>
    public int MeshPieceBuilds => MeshPieces.Built;

    /// <summary>Blocks until every shape prepared with <see cref="MeshCollider.PreparePieces"/> is built.</summary>
    public void WaitForPreparedMeshPieces() => MeshPieces.WaitPrepared();

    /// <summary>Named layers and the matrix of which layers touch.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>The material of colliders without a shared material (friction 0.6, no bounce).</summary>
    public PhysicsMaterial DefaultMaterial { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = value;
            WakeAll();
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].Link!.Body.SetActivationState(true);
        }
    }

    /// <summary>Identical inputs give identical runs (slower on big piles).</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Steps on worker threads.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Solver iterations per step (default 6).</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (value, _world.SolverIterations.relaxation);
    }

    /// <summary>Sub-steps per step (default 1); more makes stacks and pushes stiffer at a cost.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Extra contact points between flat faces (steadier boxes; spheres do not need them).</summary>
    public bool AuxiliaryContactPoints
    {
        get => _world.EnableAuxiliaryContactPoints;
        set => _world.EnableAuxiliaryContactPoints = value;
    }

    /// <summary>
    /// When set, <see cref="AuxiliaryContactPoints"/> is chosen before each step: on while some dynamic
    /// body has a collider other than a sphere, off while every one is a sphere (cheaper contacts).
    /// </summary>
    public bool AuxiliaryContactPointsOnlyForNonSpheres
    {
        get => _auxiliaryAuto;
        set
        {
            _auxiliaryAuto = value;
            _auxiliaryDirty = true;
        }
    }

    private bool _auxiliaryAuto;
    private bool _auxiliaryDirty = true;

    /// <summary>A body or collider joined, left or changed kind: the automatic choice is made again before the next step.</summary>
    private void ShapesChanged() => _auxiliaryDirty = true;

    private void UpdateAuxiliaryContactPoints()
    {
        if (!_auxiliaryAuto || !_auxiliaryDirty) return;
        _auxiliaryDirty = false;
        var needed = false;
        for (var i = 0; i < _bodies.Count && !needed; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var colliders = rb.Link!.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                if (colliders[k] is not SphereCollider) { needed = true; break; }
        }
        _world.EnableAuxiliaryContactPoints = needed;
    }

    /// <summary>Whether resting bodies may sleep; turning it off wakes the bodies asleep by the sleep rule.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set
        {
            _world.AllowDeactivation = value;
            if (!value) WakeAll();
        }
    }

    /// <summary>Bodies in the simulation (rigid bodies and static colliders).</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    /// <summary>Rigid bodies that are awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _bodies.Count; i++) if (_bodies[i].Link!.Body.IsActive) n++;
            return n;
        }
    }

    /// <summary>Trigger colliders in the simulation.</summary>
    public int TriggerCount => _triggers.Count;

    /// <summary>Touching shape pairs.</summary>
    public int ContactCount => _world.RawData.Contacts.Length;

    /// <summary>One fixed step (see the class remarks for what it does, in order).</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        var start = GC.GetAllocatedBytesForCurrentThread();
        long solver = 0;
        try
        {
            var trace = _host.AllocationTrace;
            var mark = trace.Begin();
            Flush();
            trace.End(mark, "physics: colliders joining");
            mark = trace.Begin();
            MeshPieces.Advance();
            trace.End(mark, "physics: prepared pieces");
            mark = trace.Begin();
            BeforeStep(dt);
            ChooseSwept(dt);
            WakeInWayOfKinematics();
            UpdateAuxiliaryContactPoints();
            trace.End(mark, "physics: before step");
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _world.Step(dt, MultiThreaded);
            SimulationTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            solver = GC.GetAllocatedBytesForCurrentThread() - before;
            SolverAllocatedBytes += solver;
            mark = trace.Begin();
            UpdateSleep(dt);
            trace.End(mark, "physics: sleep");
            mark = trace.Begin();
            AfterStep();
            trace.End(mark, "physics: after step");
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, "physics step");
        }
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var triggers = _host.AllocationTrace.Begin();
        RunTriggers();
        _host.AllocationTrace.End(triggers, "physics: triggers");
        TriggerTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
        LastStepLayerAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - start - solver;
    }

    /// <summary>Stopwatch ticks spent inside Jitter2's own step, summed over all steps (benches read differences).</summary>
    internal long SimulationTicks { get; private set; }

    /// <summary>Stopwatch ticks spent measuring trigger overlaps and delivering their callbacks, summed over all steps.</summary>
    internal long TriggerTicks { get; private set; }

    /// <summary>Bytes this thread allocated inside Jitter2's own step, summed over all steps (its pools growing; benches read differences).</summary>
    internal long SolverAllocatedBytes { get; private set; }

    /// <summary>Bytes this thread allocated in the last step outside Jitter2's own solver step (the layer's share; trigger callbacks included).</summary>
    internal long LastStepLayerAllocatedBytes { get; private set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _materials) m.RemoveWorld(this);
        _materials.Clear();
        _world.Dispose();
    }

    internal void TrackMaterial(PhysicsMaterial m)
    {
        // by reference: the list's own search makes the type's equality comparer at its first use, in play
        if (_materials.ContainsReference(m)) return;
        _materials.Add(m);
        m.AddWorld(this);
    }

    internal static Jitter2.Dynamics.MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
