/*
 * Moves colliders and rigidbodies in and out of the Jitter2 world. AddCollider only queues a
 * collider in _pending; Flush later attaches it as a trigger, as shapes on the live rigidbody
 * above it, or on a static body of its own. Jitter2 bodies come wrapped in a BodyLink that is
 * rented on joining and parked on leaving. When a rigidbody joins or leaves, the solid colliders
 * it affects are detached and queued again, so the next Flush finds their new owner. Shape changes
 * mark the body in _massDirty, and FlushMass then works out its mass once.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

// Joining and leaving: bodies, static colliders, triggers and which body a collider belongs to.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Each body stores its place here in ListIndex, and each static link its place in StaticIndex,
    /// so removal can swap in the last entry instead of shifting the list. Order is therefore not
    /// kept.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new(2048);
    private readonly List<BodyLink> _statics = new(64);
    private readonly List<Collider> _pending = new(256);
    private readonly List<Rigidbody> _massDirty = new(1024); // a sweep can reshape every body in one frame
    private readonly List<Collider> _colliderScratch = new(16);
    private readonly List<Transform> _walk = new(32);
    private readonly List<RigidBodyShape> _shapeScratch = new(4);

    internal void AddCollider(Collider c)
    {
        if (c.Registered || _disposed) return;
        EnsureId(c);
        c.Registered = true;
        c.Layer = c.GameObject.Layer;
        if (c.SharedMaterial is { } m) TrackMaterial(m);
        // The owner is looked up only in Flush, so a rigidbody that joins after its colliders but
        // before the Flush is still found.
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>
    /// Undoes whichever state the collider is in: queued, live trigger or live solid. Its id and
    /// ignored pairs stay, so they hold again when it is re-enabled.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        if (c.Pending)
        {
            c.Pending = false;
            _pending.Remove(c);
        }
        else if (c.LiveAsTrigger) DetachTrigger(c);
        else if (c.Link is not null) Detach(c);
        if (c.PairCount > 0) LeaveTriggers(c);
        c.Registered = false;
        c.Owner = null;
    }

    /// <summary>Re-shapes a live collider in place, keeping its trigger pairs (a change of kind re-joins it).</summary>
    internal void RebuildCollider(Collider c)
    {
        // A pending collider is skipped because Flush will build it from its current settings
        // anyway.
        if (!c.Registered || c.Pending) return;
        // LiveAsTrigger is what the collider was built as, IsTrigger what it should be now. When
        // they differ it goes back through the queue and is live again after the next Flush.
        if (c.LiveAsTrigger != c.IsTrigger)
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        if (c.LiveAsTrigger) BuildTriggerShape(c);
        else
        {
            if (c.Link is not null) Detach(c);
            Attach(c);
        }
        FlushMass();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Link is not null || _disposed) return;
        rb.World = this;
        var t = rb.Transform;
        var link = RentLink(rb);
        var body = link.Body;
        var pos = t.Position;
        var rot = t.Rotation;
        body.Position = pos;
        body.Orientation = rot;
        SetMotionType(body, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        body.AllowedMotion = ToAllowedMotion(rb.Constraints);
        rb.Link = link;
        // SetDamping reads rb.Link, so the link must be set first.
        SetDamping(rb, _host.Time.FixedDeltaTime);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        // No collider is attached yet, so this sets the fallback inertia; attaching colliders
        // marks the mass for a proper measurement.
        ApplyMassNow(rb);
        body.SetActivationState(true);
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.SyncedVersion = t.Version;
        // Previous and current pose start equal, so interpolation shows no movement from an older
        // place.
        rb.StepPosition = rb.PreviousPosition = pos;
        rb.StepRotation = rb.PreviousRotation = rot;
        if (rb.Interpolation != RigidbodyInterpolation.None) AddInterpolated(rb);
        // Comes last because the colliders it queues will look for a live body, which rb is only
        // once its link is set.
        Adopt(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null) return;
        // Neighbours are woken before the shapes go, while the contacts that lead to them still
        // exist.
        WakeAround(rb);
        // Detach edits link.Colliders, so the loop runs over a copy.
        _colliderScratch.Clear();
        _colliderScratch.AddRange(link.Colliders);
        foreach (var c in _colliderScratch)
        {
            Detach(c);
            c.Pending = true;
            _pending.Add(c);
        }
        _colliderScratch.Clear();
        // The link is cleared before the triggers look for a new owner; otherwise their search for
        // a live body would find this one again.
        rb.Link = null;
        foreach (var trigger in _triggers)
            if (trigger.Owner == rb) AttachTriggerTo(trigger, trigger.FindRigidbody(requireLive: true));
        rb.StoredVelocity = Vector3.Zero;
        rb.StoredAngularVelocity = Vector3.Zero;
        rb.ClearPending();
        rb.HasMovePosition = rb.HasMoveRotation = rb.KinematicMoving = false;
        RemoveInterpolated(rb);
        // The last body moves into the freed slot: removing index 1 of 4 puts body 3 at index 1.
        // If rb is itself the last, it is written over itself and then removed.
        var last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.ListIndex] = moved;
        moved.ListIndex = rb.ListIndex;
        _bodies.RemoveAt(last);
        rb.ListIndex = -1;
        // The Detach calls above marked this body again, so it has to leave the list before its
        // link is parked.
        _massDirty.Remove(rb);
        Park(link);
    }

    /// <summary>A collider is destroyed for good: its ignored pairs go with it.</summary>
    internal void ForgetCollider(Collider c)
    {
        if (c.IgnoreCount > 0) ForgetIgnores(c);
    }

    /// <summary>Attaches every collider that joined since the last call.</summary>
    internal void Flush()
    {
        if (_pending.Count > 0)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                // Pending is cleared before attaching, so a second entry for the same collider is
                // passed over.
                if (!c.Registered || !c.Pending) continue;
                c.Pending = false;
                Attach(c);
            }
            _pending.Clear();
        }
        // Runs after all attaching, so a body that gained five colliders is measured once. It also
        // runs with nothing pending, for bodies that only lost shapes.
        FlushMass();
    }

    /// <summary>
    /// Gives a collider its id on first contact with this world and keeps it from then on.
    /// Numbering starts above 0, which means no id. A collider coming from another world starts
    /// with no ignored pairs, since its old keys mean nothing here.
    /// </summary>
    private void EnsureId(Collider c)
    {
        if (c.World == this && c.Id != 0) return;
        c.World = this;
        c.Id = ++_nextId;
        c.IgnoreCount = 0;
    }

    /// <summary>
    /// Builds a collider by its current kind and owner. It also serves to rebuild one, but a live
    /// solid must go through Detach first, or its old shapes would stay in the body while its list
    /// is cleared.
    /// </summary>
    private void Attach(Collider c)
    {
        var rb = c.FindRigidbody(requireLive: true);
        LearnStayListeners(c);
        if (c.IsTrigger)
        {
            c.LiveAsTrigger = true;
            c.InsideCount = 0;
            AttachTriggerTo(c, rb);
            BuildTriggerShape(c);
            InsertTrigger(c);
            return;
        }
        c.Owner = rb;
        c.Shapes ??= new List<RigidBodyShape>(1);
        c.Shapes.Clear();
        var scale = c.Transform.LossyScale;
        c.BuiltScale = scale;
        if (rb is null) AttachStatic(c, scale);
        else AttachToBody(c, rb, scale);
    }

    private void AttachStatic(Collider c, Vector3 scale)
    {
        var t = c.Transform;
        var link = RentLink(null);
        var body = link.Body;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        SetMotionType(body, MotionType.Static);
        // The body itself stands at the collider's pose, so the shapes are built with no offset or
        // turn. Static meshes keep their triangles.
        c.BuildShapes(Quaternion.Identity, Vector3.Zero, scale, withCenter: true, convex: false, c.Shapes!);
        AddShapes(body, c.Shapes!);
        link.Colliders.Add(c);
        c.Link = link;
        // Refresh follows the change to link.Colliders, so the layer and ignore values the filter
        // reads match the new set.
        link.Refresh();
        ApplySurface(link);
        c.SyncedVersion = t.Version;
        link.StaticIndex = _statics.Count;
        _statics.Add(link);
    }

    private void AttachToBody(Collider c, Rigidbody rb, Vector3 scale)
    {
        var link = rb.Link!;
        // The shapes live in the body's frame, so they are built with the collider's pose relative
        // to it; scale is passed separately.
        RelativePose(c.Transform, rb.Transform, out var offset, out var turn);
        c.OffsetPosition = offset;
        c.OffsetRotation = turn;
        var convex = false;
        // Only a non-kinematic body forces the hull, which is why ApplyKinematic rebuilds these
        // colliders when the mode changes.
        if (!rb.IsKinematic && c.NeedsConvexOnDynamic)
        {
            convex = true;
            _host.Log.Warning($"{c} is a non-convex mesh on the non-kinematic body {rb}; it collides as its convex hull.");
        }
        c.BuildShapes(turn, offset, scale, withCenter: true, convex, c.Shapes!);
        AddShapes(link.Body, c.Shapes!);
        link.Colliders.Add(c);
        c.Link = link;
        link.Refresh();
        ApplySurface(link);
        MarkMass(rb);
        ShapesChanged();
    }

    /// <summary>Takes a solid collider out of its body (a static collider's body goes with it); trigger pairs stay.</summary>
    private void Detach(Collider c)
    {
        var link = c.Link!;
        c.Link = null;
        if (link.Rigidbody is null)
        {
            // Both branches wake the neighbours before the shapes leave, so nothing stays asleep
            // on a support that is gone.
            WakeAroundStatic(link);
            var last = _statics.Count - 1;
            var moved = _statics[last];
            _statics[link.StaticIndex] = moved;
            moved.StaticIndex = link.StaticIndex;
            _statics.RemoveAt(last);
            Park(link);
        }
        else
        {
            WakeAround(link.Rigidbody);
            RemoveShapes(link.Body, c.Shapes!);
            link.Colliders.Remove(c);
            link.Refresh();
            ApplySurface(link);
            MarkMass(link.Rigidbody);
            ShapesChanged();
        }
        // Cleared only now, because RemoveShapes above reads this list.
        c.Shapes!.Clear();
    }

    /// <summary>Colliders below a body that joined earlier (static, or on a body above) move into it.</summary>
    private void Adopt(Rigidbody rb)
    {
        // Walks the hierarchy with its own stack instead of recursion.
        _walk.Clear();
        _walk.Add(rb.Transform);
        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var go = t.GameObject;
            // A live body further down keeps its whole subtree. A Rigidbody without a link does
            // not stop the walk.
            if (t != rb.Transform && go.GetComponent<Rigidbody>() is { Link: not null }) continue;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || !c.Registered || c.Pending || c.Owner == rb) continue;
                // A trigger only changes owner, at once; a solid needs its shapes rebuilt in the
                // new body's frame, so it is queued. Pending colliders were skipped, as Flush will
                // find rb for them.
                if (c.LiveAsTrigger) AttachTriggerTo(c, rb);
                else
                {
                    Detach(c);
                    c.Pending = true;
                    _pending.Add(c);
                }
            }
            for (var i = 0; i < t.ChildCount; i++) _walk.Add(t.GetChild(i));
        }
    }

    /// <summary>
    /// Keeps each body in the list once, so FlushMass does not measure it twice.
    /// </summary>
    private void MarkMass(Rigidbody rb)
    {
        if (!_massDirty.Contains(rb)) _massDirty.Add(rb);
    }

    private void FlushMass()
    {
        for (var i = 0; i < _massDirty.Count; i++) ApplyMassNow(_massDirty[i]);
        _massDirty.Clear();
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Link is not null) ApplyMassNow(rb);
    }

    /// <summary>Inertia from the solid shapes (triangles have none), scaled to the body's mass.</summary>
    private void ApplyMassNow(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null) return;
        Wake(rb);
        var mass = rb.Mass;
        if (rb.IsKinematic)
        {
            // nothing pushes a kinematic body, so its inertia is never used; measuring convex pieces is not free
            link.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.1f), mass);
            return;
        }
        // Sums inertia and mass of the shapes, then scales both to the wanted mass: shapes
        // weighing 2 and 6 on a body of mass 4 give a factor of 4 / 8 = 0.5.
        var sum = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var c in link.Colliders)
        {
            foreach (var s in c.Shapes!)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var inertia, out _, out var m);
                sum += inertia;
                shapeMass += m;
            }
        }
        // Without measurable shapes, or with a sum that cannot be inverted, the body gets a plain
        // diagonal inertia of a tenth of its mass: 0.2 on each axis for mass 2.
        if (shapeMass > 1e-12f && JSymmetricMatrix.Inverse(sum, out _)) link.Body.SetMassInertia(sum * (mass / shapeMass), mass);
        else link.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.1f), mass);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Link is not null) SetDamping(rb, _host.Time.FixedDeltaTime);
    }

    /// <summary>The drag rule: velocity × 1 / (1 + drag × dt) per step, as Jitter's per-step loss factor.</summary>
    private static void SetDamping(Rigidbody rb, float dt)
    {
        // The share of velocity lost per step. Drag 2 at dt 0.02 loses 0.04 / 1.04 = 0.0385 and
        // keeps 1 / 1.04 = 0.9615; large drag nears 1 but never turns the motion around.
        static float Loss(float drag, float dt) => drag * dt / (1f + drag * dt);
        rb.Link!.Body.Damping = (Loss(rb.Drag, dt), Loss(rb.AngularDrag, dt));
    }

    internal void ApplyKinematic(Rigidbody rb)
    {
        var link = rb.Link;
        if (link is null) return;
        Wake(rb);
        SetMotionType(link.Body, rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        ShapesChanged();
        // Switching either way starts from rest and drops queued pushes and moves, so nothing
        // meant for the old mode carries over.
        link.Body.Velocity = JVector.Zero;
        link.Body.AngularVelocity = JVector.Zero;
        rb.KinematicMoving = false;
        rb.ClearPending();
        // Meshes that need a hull on a dynamic body have the wrong shape after the switch, so they
        // are rebuilt. They are copied out first, since Detach and Attach edit link.Colliders.
        _colliderScratch.Clear();
        foreach (var c in link.Colliders)
            if (c.NeedsConvexOnDynamic) _colliderScratch.Add(c);
        foreach (var c in _colliderScratch)
        {
            Detach(c);
            Attach(c);
        }
        _colliderScratch.Clear();
        // Marked even if no collider was rebuilt, because kinematic and dynamic bodies get their
        // inertia by different rules.
        MarkMass(rb);
        FlushMass();
        link.Body.SetActivationState(true);
    }

    /// <summary>Pose of <paramref name="child"/> in the frame of <paramref name="ancestor"/> (world units, no scale).</summary>
    internal static void RelativePose(Transform child, Transform ancestor, out Vector3 position, out Quaternion rotation)
    {
        if (child == ancestor)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(ancestor.Rotation);
        // The world offset is turned back by the ancestor's rotation. With the ancestor turned 90
        // degrees about Y, a child 1 unit along world Z lies at (-1, 0, 0) in its frame.
        position = Vector3.Transform(child.Position - ancestor.Position, inv);
        // Normalizing keeps rounding in the product from leaving a rotation that is not of unit
        // length.
        rotation = Quaternion.Normalize(inv * child.Rotation);
    }
}
