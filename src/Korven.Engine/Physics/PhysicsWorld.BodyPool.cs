using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Jitter2 cannot take a removed body back, and making one allocates its lists, island and events.
// So a body that leaves the simulation is parked instead: no shapes, dynamic, still, weightless and
// asleep, every other setting back to a fresh body's (a body parked as static keeps a stale island
// when it turns dynamic again). A body or static collider that joins takes a parked one before a new
// one is made; ReserveBodies fills the stack ahead of play. A reused body plays exactly as a fresh
// one: same-seed games match step for step. Shapes are not reused: a shape's id orders its contacts,
// and with old ids in new places the games played out differently.
public sealed partial class PhysicsWorld
{
    private readonly Stack<BodyLink> _parked = new(256);

    /// <summary>Parked bodies ready for bodies and static colliders that join.</summary>
    public int ParkedBodyCount => _parked.Count;

    /// <summary>
    /// Makes parked bodies until <paramref name="bodies"/> are ready, so bodies joining later allocate none,
    /// and sizes the world's per-step lists for every body in play at once.
    /// </summary>
    public void ReserveBodies(int bodies)
    {
        if (_disposed) return;
        while (_parked.Count < bodies)
        {
            var link = NewLink();
            Still(link.Body);
            _parked.Push(link);
        }
        ReserveRoom(_bodies.Count + _statics.Count + _parked.Count);
        ReserveTreeRoom(_world.DynamicTree.Proxies.Count + _parked.Count);
        ReserveContactRoom(4 * (_bodies.Count + _parked.Count)); // a ball in a pile touches about four
        ReserveSweepRoom();
    }

    /// <summary>A body for <paramref name="rigidbody"/> (null for a static collider): a parked one, else a new one.</summary>
    private BodyLink RentLink(Rigidbody? rigidbody)
    {
        var link = _parked.TryPop(out var parked) ? parked : NewLink();
        link.Rigidbody = rigidbody;
        return link;
    }

    private BodyLink NewLink()
    {
        var body = _world.CreateRigidBody();
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        return new BodyLink(body, null);
    }

    /// <summary>Takes a body out of the simulation for reuse; its colliders are already detached.</summary>
    private void Park(BodyLink link)
    {
        var body = link.Body;
        RemoveAllShapes(body);
        var fresh = _world.NullBody;
        SetMotionType(body, MotionType.Dynamic);
        body.EnableCcd = false;
        body.AllowedMotion = MotionAxes.All;
        body.EnableGyroscopicForces = fresh.EnableGyroscopicForces;
        body.Friction = fresh.Friction;
        body.Restitution = fresh.Restitution;
        body.Damping = fresh.Damping;
        body.DeactivationTime = fresh.DeactivationTime;
        if (body.DeactivationThreshold != fresh.DeactivationThreshold) body.DeactivationThreshold = fresh.DeactivationThreshold;
        body.SetMassInertia(JSymmetricMatrix.Identity, 1f);
        Still(body);
        link.Rigidbody = null;
        link.Colliders.Clear();
        link.StaticIndex = -1;
        link.Layer = 0;
        link.IgnoreCount = 0;
        _parked.Push(link);
    }

    // Asleep at once: a body still awake when it is handed out again would be put to sleep by the next step.
    private void Still(RigidBody body)
    {
        body.AffectedByGravity = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        _world.ForceSleepIsland(body.Island);
    }
}
