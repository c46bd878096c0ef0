using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Sleep rule. Jitter2 puts a whole island of touching bodies to sleep at once, and a field of balls is
// one island that a single rolling ball keeps awake, so resting bodies also sleep one by one, ours:
// - A dynamic body falls asleep after it has moved slower than SleepSpeed and turned slower than
//   SleepTurn for SleepDelay of steps in a row, with no force on it, and has drifted less than
//   SleepDrift over that time (a ball sinking slowly into a settling pile is not at rest), while
//   AllowSleeping is on. Asleep it is a static body in Jitter2: it holds up what rests on it, still
//   counts in triggers, and costs nothing in islands, integration or the solver. It keeps its pose;
//   its velocity reads zero.
// - It wakes (dynamic, at rest) when:
//   a dynamic body that is not slow touches it (checked after each step), or a contact between it and
//   an awake dynamic body ends (its support or its load went away);
//   a moving kinematic body comes near it: before each step, everything asleep within the pusher's
//   bounds swept over the next KinematicLookAhead seconds (and PusherMargin around) wakes, so the pile
//   in front of a pusher is awake and in touch with itself by the time it is pushed;
//   a body touching it leaves the simulation, is teleported or changes shape, or a static collider
//   touching it moves (everything asleep within that body's bounds wakes, so nothing hangs in the air;
//   a teleported body also wakes what sleeps where it lands, since a sleeper never pushes back);
//   game code touches it: a force, a velocity write, a teleport, MovePosition, WakeUp, a change of mass,
//   gravity use, constraints, kinematic state or contacts (layers, ignored pairs, materials), a change
//   of the gravity, or AllowSleeping turned off.
// - Checks go in body order, so identical runs stay identical.
public sealed partial class PhysicsWorld
{
    /// <summary>Speed under which a body counts as resting (units per second).</summary>
    public const float SleepSpeed = 0.1f;

    /// <summary>Turn rate under which a body counts as resting (radians per second).</summary>
    public const float SleepTurn = 1f;

    /// <summary>How long a body rests before it falls asleep (seconds).</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>How far a body may drift over <see cref="SleepDelay"/> and still fall asleep (units).</summary>
    public const float SleepDrift = 0.025f;

    /// <summary>Slack around bounds that wake what sleeps next to a body.</summary>
    private const float WakeMargin = 0.05f;

    /// <summary>How far ahead (seconds of its motion) a moving kinematic body wakes what sleeps in its way.</summary>
    private const float KinematicLookAhead = 0.3f;

    /// <summary>Slack around a moving kinematic body's swept bounds (balls beside it get pushed aside too).</summary>
    private const float PusherMargin = 0.3f;

    private readonly List<Rigidbody> _sleepers = new(2048);
    private readonly List<Rigidbody> _toSleep = new(2048);
    private readonly List<RigidBody> _endedWith = new(256);
    private readonly List<Rigidbody> _woken = new(2048);
    private int _asleep;

    /// <summary>Bodies asleep by the sleep rule (static in the simulation until they wake).</summary>
    internal int RestingCount => _asleep;

    /// <summary>Puts a dynamic body to sleep now (it wakes by the sleep rule).</summary>
    internal void PutToSleep(Rigidbody rb)
    {
        if (rb.Link is not { } link || rb.IsKinematic) return;
        if (rb.Resting) return;
        rb.Resting = true;
        rb.RestSteps = 0;
        _asleep++;
        SetMotionType(link.Body, MotionType.Static);
    }

    /// <summary>Wakes a body asleep by the sleep rule; a body awake starts its rest count again.</summary>
    internal void Wake(Rigidbody rb)
    {
        rb.RestSteps = 0;
        if (!rb.Resting || rb.Link is not { } link) return;
        rb.Resting = false;
        _asleep--;
        SetMotionType(link.Body, MotionType.Dynamic);
        _woken.Add(rb);
    }

    /// <summary>Wakes a body and everything asleep within its bounds (it is about to leave).</summary>
    internal void WakeAround(Rigidbody rb)
    {
        Wake(rb);
        if (_asleep > 0 && rb.Link is { } link) WakeWithin(link.Body, Vector3.Zero, Vector3.Zero, 0f, WakeMargin);
    }

    /// <summary>A body is about to jump to <paramref name="to"/>: it wakes, and so does everything asleep where it was and where it lands.</summary>
    private void WakeAroundJump(Rigidbody rb, Vector3 to)
    {
        Wake(rb);
        if (_asleep == 0 || rb.Link is not { } link) return;
        WakeWithin(link.Body, Vector3.Zero, Vector3.Zero, 0f, WakeMargin);
        var shift = to - (Vector3)link.Body.Data.Position;
        if (shift.LengthSquared() > WakeMargin * WakeMargin) WakeWithin(link.Body, shift, Vector3.Zero, 0f, WakeMargin);
    }

    /// <summary>A static collider's body is about to move or go: what sleeps on it wakes.</summary>
    private void WakeAroundStatic(BodyLink link)
    {
        if (_asleep > 0) WakeWithin(link.Body, Vector3.Zero, Vector3.Zero, 0f, WakeMargin);
    }

    /// <summary>Before the step: moving kinematic bodies wake what sleeps in their way.</summary>
    private void WakeInWayOfKinematics()
    {
        if (_asleep == 0) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic || !rb.KinematicMoving) continue;
            var body = rb.Link!.Body;
            WakeWithin(body, Vector3.Zero, (Vector3)body.Data.Velocity * KinematicLookAhead, body.Data.AngularVelocity.Length() * KinematicLookAhead, PusherMargin);
        }
    }

    /// <summary>
    /// Wakes sleeping bodies whose shapes reach the bounds of all of <paramref name="body"/>'s shapes,
    /// moved by <paramref name="shift"/>, swept by <paramref name="sweep"/> and grown by
    /// <paramref name="turn"/> (radians) of their size and by <paramref name="margin"/>.
    /// </summary>
    private void WakeWithin(RigidBody body, Vector3 shift, Vector3 sweep, float turn, float margin)
    {
        var shapes = body.Shapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (var s = 1; s < shapes.Count; s++) JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox, out box);
        Vector3 min = (Vector3)box.Min + shift, max = (Vector3)box.Max + shift;
        var grow = margin + turn * (max - min).Length() * 0.5f;
        min = Vector3.Min(min, min + sweep) - new Vector3(grow);
        max = Vector3.Max(max, max + sweep) + new Vector3(grow);
        _sleepers.Clear();
        var sink = new SleeperSink(_sleepers);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(min, max));
        // waking turns bodies dynamic, which moves their proxies: not while the tree is being walked
        for (var i = 0; i < _sleepers.Count; i++)
            if (_sleepers[i].Link is { } l && l.Body != body) Wake(_sleepers[i]);
        _sleepers.Clear();
    }

    /// <summary>Collects the sleeping rigid bodies a tree query meets (a body with several shapes may come twice).</summary>
    private readonly struct SleeperSink(List<Rigidbody> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape { RigidBody.Tag: BodyLink { Rigidbody: { Resting: true } rb } }) list.Add(rb);
        }
    }

    /// <summary>
    /// After the step: bodies that rested long enough fall asleep, bodies that move wake the sleepers they
    /// touch, and sleepers that lost a contact with an awake body wake.
    /// </summary>
    private void UpdateSleep(float dt)
    {
        // a body woken before Jitter2 carried out its turn to static is put to sleep by that step: wake it again
        for (var i = 0; i < _woken.Count; i++)
            if (_woken[i] is { Resting: false, IsKinematic: false, Link.Body: { IsActive: false } body }) body.SetActivationState(true);
        _woken.Clear();
        for (var i = 0; i < _endedWith.Count; i++)
            if (_endedWith[i].Tag is BodyLink { Rigidbody: { Resting: true } rb }) Wake(rb);
        _endedWith.Clear();
        var delay = Math.Max(1, (int)MathF.Ceiling(SleepDelay / dt - 1e-3f));
        var allow = AllowSleeping;
        _toSleep.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic || rb.Resting) continue;
            var body = rb.Link!.Body;
            ref var data = ref body.Data;
            if (!data.IsActive)
            {
                rb.RestSteps = 0;
                continue;
            }
            if (((Vector3)data.Velocity).LengthSquared() >= SleepSpeed * SleepSpeed
                || ((Vector3)data.AngularVelocity).LengthSquared() >= SleepTurn * SleepTurn)
            {
                rb.RestSteps = 0;
                if (_asleep > 0) WakeTouched(body);
                continue;
            }
            if (++rb.RestSteps == 1) rb.RestStart = data.Position;
            else if (rb.RestSteps >= delay)
            {
                if (Vector3.DistanceSquared(rb.RestStart, data.Position) > SleepDrift * SleepDrift)
                {
                    // still creeping: the rest starts again from here
                    rb.RestSteps = 1;
                    rb.RestStart = data.Position;
                }
                else if (allow) _toSleep.Add(rb);
            }
        }
        for (var i = 0; i < _toSleep.Count; i++)
            if (!_toSleep[i].Resting && _toSleep[i].RestSteps > 0) PutToSleep(_toSleep[i]);
        _toSleep.Clear();
    }

    private void WakeTouched(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is BodyLink { Rigidbody: { Resting: true } rb }) Wake(rb);
        }
    }

    /// <summary>
    /// Jitter2 ends contacts inside its step (and when a body turns static): a sleeper that loses a
    /// contact with an awake dynamic body is woken after the step.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        ref var d1 = ref arbiter.Body1.Data;
        ref var d2 = ref arbiter.Body2.Data;
        if (d1.MotionType == MotionType.Dynamic && d2.MotionType == MotionType.Static) _endedWith.Add(arbiter.Body2);
        else if (d2.MotionType == MotionType.Dynamic && d1.MotionType == MotionType.Static) _endedWith.Add(arbiter.Body1);
    }

    /// <summary>Every sleeper wakes (the gravity changed, or sleeping was turned off).</summary>
    private void WakeAll()
    {
        if (_asleep == 0) return;
        for (var i = 0; i < _bodies.Count; i++) Wake(_bodies[i]);
    }
}
