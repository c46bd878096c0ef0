using System.Numerics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Between transforms and bodies: read game-code moves before the step, write poses after it,
// blend the drawn pose of interpolated bodies.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _interpolated = new(2048);
    private readonly PoseWriter _writer = new();
    private float _dampingDt = -1;

    private void BeforeStep(float dt)
    {
        if (dt != _dampingDt)
        {
            _dampingDt = dt;
            foreach (var rb in _bodies) SetDamping(rb, dt);
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var link = _statics[i];
            var c = link.Colliders[0];
            if (c.Transform.Version != c.SyncedVersion) FollowStatic(link, c);
            if (c.GameObject.Layer != c.Layer) LayerChanged(link, c);
        }
        for (var i = 0; i < _triggers.Count; i++) _triggers[i].Layer = _triggers[i].GameObject.Layer;
        var invDt = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var link = rb.Link!;
            if (rb.Transform.Version != rb.SyncedVersion) FollowTransform(rb);
            var colliders = link.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                if (colliders[k].GameObject.Layer != colliders[k].Layer) LayerChanged(link, colliders[k]);
            if (rb.IsKinematic) DriveKinematic(rb, invDt, LimitKinematicPush);
            else
            {
                if (rb.HasMovePosition || rb.HasMoveRotation) MoveDynamic(rb);
                if (rb.HasForces)
                {
                    Wake(rb);
                    ApplyForces(rb, dt);
                }
            }
        }
    }

    private void LayerChanged(BodyLink link, Collider c)
    {
        c.Layer = c.GameObject.Layer;
        link.Refresh();
        DropFilteredContacts(link);
    }

    private void FollowStatic(BodyLink link, Collider c)
    {
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        WakeAroundStatic(link);
        if (t.LossyScale != c.BuiltScale)
        {
            Detach(c);
            Attach(c);
            return;
        }
        link.Body.Position = t.Position;
        link.Body.Orientation = t.Rotation;
        WakeAroundStatic(link);
    }

    /// <summary>Game code moved the transform (or its parent): the body jumps there.</summary>
    private void FollowTransform(Rigidbody rb)
    {
        var t = rb.Transform;
        var link = rb.Link!;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        rb.SyncedVersion = t.Version;
        if (pos != (Vector3)link.Body.Data.Position || rot != (Quaternion)link.Body.Data.Orientation)
        {
            WakeAroundJump(rb, pos);
            link.Body.Position = pos;
            link.Body.Orientation = rot;
            rb.StepPosition = rb.PreviousPosition = pos;
            rb.StepRotation = rb.PreviousRotation = rot;
        }
        var colliders = link.Colliders;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.Transform.LossyScale == c.BuiltScale) continue;
            Detach(c);
            Attach(c);
            k = -1; // the list changed order
            colliders = link.Colliders;
            if (colliders.Count == 0) break;
        }
        FlushMass();
    }

    private static void DriveKinematic(Rigidbody rb, float invDt, bool limit)
    {
        if (!rb.HasMovePosition && !rb.HasMoveRotation && !rb.KinematicMoving) return;
        var body = rb.Link!.Body;
        ref var data = ref body.Data;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.HasMovePosition) v = (rb.MoveTarget - (Vector3)data.Position) * invDt;
        if (rb.HasMoveRotation)
        {
            var dq = rb.MoveRotationTarget * Quaternion.Conjugate(data.Orientation);
            if (dq.W < 0) dq = -dq;
            var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            if (s > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(s, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle * invDt);
            }
        }
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (limit && v != Vector3.Zero) v = LimitPush(body, v);
        body.Velocity = v;
        body.AngularVelocity = w;
        rb.KinematicMoving = v != Vector3.Zero || w != Vector3.Zero;
    }

    private void MoveDynamic(Rigidbody rb)
    {
        var body = rb.Link!.Body;
        WakeAroundJump(rb, rb.HasMovePosition ? rb.MoveTarget : body.Data.Position);
        if (rb.HasMovePosition) body.Position = rb.MoveTarget;
        if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget;
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    private static void ApplyForces(Rigidbody rb, float dt)
    {
        var body = rb.Link!.Body;
        var invMass = 1f / rb.Mass;
        var dv = (rb.PendingForce * invMass + rb.PendingAcceleration) * dt + rb.PendingImpulse * invMass + rb.PendingVelocityChange;
        var angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        Vector3 dw = JVector.Transform(angular, body.Data.InverseInertiaWorld);
        dw += rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
        if (dv != Vector3.Zero) body.Velocity = (Vector3)body.Data.Velocity + dv;
        if (dw != Vector3.Zero) body.AngularVelocity = (Vector3)body.Data.AngularVelocity + dw;
        rb.ClearPending();
    }

    /// <summary>
    /// A kinematic pusher does not drive further into dynamic bodies that it already presses into and
    /// that do not move out of its way (pinned against a wall or in a packed pile): its velocity loses
    /// the part that would push them deeper, so it slides along or stops at them instead of crushing
    /// them through the wall or shooting them out. On by default.
    /// </summary>
    public bool LimitKinematicPush { get; set; } = true;

    /// <summary>Penetration a pusher may keep into a body that does not move away before it stops pushing it.</summary>
    private const float PushSlop = 0.03f;

    /// <summary>Deeper than this a body is inside the pusher rather than pressed against it.</summary>
    private const float MaxPinnedDepth = 0.1f;

    /// <summary>Contacts whose normal is steeper than this (about 53 degrees from the ground) are a load resting on the pusher, never a pinned body.</summary>
    private const float RestingContactNormalY = 0.8f;

    private static Vector3 LimitPush(Jitter2.Dynamics.RigidBody body, Vector3 v)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var arbiter in body.Contacts)
            {
                var first = arbiter.Body1 == body;
                var other = first ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType != Jitter2.Dynamics.MotionType.Dynamic) continue;
                ref var cd = ref arbiter.Handle.Data;
                ref var d1 = ref arbiter.Body1.Data;
                ref var d2 = ref arbiter.Body2.Data;
                Vector3 vb = other.Data.Velocity;
                var sign = first ? 1f : -1f;
                Block(ref cd.Contact0, cd.UsageMask & 1, ref d1, ref d2, sign, vb, ref v);
                Block(ref cd.Contact1, cd.UsageMask & 2, ref d1, ref d2, sign, vb, ref v);
                Block(ref cd.Contact2, cd.UsageMask & 4, ref d1, ref d2, sign, vb, ref v);
                Block(ref cd.Contact3, cd.UsageMask & 8, ref d1, ref d2, sign, vb, ref v);
            }
        }
        return v;
    }

    private static void Block(ref Jitter2.Dynamics.ContactData.Contact c, uint used, ref Jitter2.Dynamics.RigidBodyData d1, ref Jitter2.Dynamics.RigidBodyData d2,
        float sign, Vector3 vb, ref Vector3 v)
    {
        if (used == 0) return;
        Vector3 p1 = d1.Position, p2 = d2.Position, r1 = c.RelativePosition1, r2 = c.RelativePosition2, n = c.Normal;
        var depth = Vector3.Dot(p1 + r1 - (p2 + r2), n);
        if (depth <= PushSlop) return;
        // a body sunk this deep is inside the pusher, not held against anything: let the solver push it out,
        // since blocking every direction such bodies press from would freeze the pusher for good
        if (depth > MaxPinnedDepth) return;
        // a body lying on the pusher (or pressed up under it) rides along: nothing pins it sideways,
        // and blocking every move into such a contact would freeze the pusher under its own load
        if (MathF.Abs(n.Y) > RestingContactNormalY) return;
        // only the sideways part is held back: taking the whole contact normal off would leave the
        // pusher climbing up the pile it presses, and nothing brings a kinematic body down again
        var into = n * sign;
        into.Y = 0f;
        if (into.LengthSquared() < 1e-6f) return;
        into = Vector3.Normalize(into);
        var push = Vector3.Dot(v, into);
        if (push <= 0) return;
        // a body moving away about as fast is being carried, not pinned
        if (Vector3.Dot(vb, into) >= 0.5f * push) return;
        v -= into * push;
    }

    private void AfterStep()
    {
        _writer.Reset();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            ref var data = ref rb.Link!.Body.Data;
            rb.PreviousPosition = rb.StepPosition;
            rb.PreviousRotation = rb.StepRotation;
            Vector3 pos = data.Position;
            Quaternion rot = data.Orientation;
            if (pos == rb.StepPosition && rot == rb.StepRotation) continue;
            rb.StepPosition = pos;
            rb.StepRotation = rot;
            var t = rb.Transform;
            _writer.Write(t, pos, rot);
            rb.SyncedVersion = t.Version;
        }
    }

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        WakeAroundJump(rb, position);
        var body = rb.Link!.Body;
        body.Position = position;
        body.Orientation = rotation;
        rb.StepPosition = rb.PreviousPosition = position;
        rb.StepRotation = rb.PreviousRotation = rotation;
        var t = rb.Transform;
        _writer.Reset();
        _writer.Write(t, position, rotation);
        rb.SyncedVersion = t.Version;
    }

    internal void ApplyInterpolation(Rigidbody rb)
    {
        if (rb.Link is null) return;
        if (rb.Interpolation == RigidbodyInterpolation.None) RemoveInterpolated(rb);
        else AddInterpolated(rb);
    }

    private void AddInterpolated(Rigidbody rb)
    {
        if (rb.InterpolationIndex >= 0) return;
        rb.PreviousPosition = rb.StepPosition;
        rb.PreviousRotation = rb.StepRotation;
        rb.Drawn = false;
        rb.InterpolationIndex = _interpolated.Count;
        _interpolated.Add(rb);
    }

    private void RemoveInterpolated(Rigidbody rb)
    {
        var i = rb.InterpolationIndex;
        if (i < 0) return;
        if (rb.Drawn) RestoreStepPose(rb);
        var last = _interpolated.Count - 1;
        var moved = _interpolated[last];
        _interpolated[i] = moved;
        moved.InterpolationIndex = i;
        _interpolated.RemoveAt(last);
        rb.InterpolationIndex = -1;
    }

    /// <summary>
    /// Late hook: interpolated bodies show the pose between the last two steps at the fraction of a step
    /// that has passed since the latest one (extrapolated ones run ahead along their velocity). Bodies
    /// that game code moved since the step are left alone.
    /// </summary>
    internal void WriteDrawnPoses(float fraction)
    {
        if (_interpolated.Count == 0) return;
        _writer.Reset();
        var dt = _host.Time.FixedDeltaTime;
        for (var i = 0; i < _interpolated.Count; i++)
        {
            var rb = _interpolated[i];
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion) continue;
            Vector3 pos;
            Quaternion rot;
            if (rb.Interpolation == RigidbodyInterpolation.Extrapolate)
            {
                ref var data = ref rb.Link!.Body.Data;
                if (!data.IsActive) continue;
                var ahead = fraction * dt;
                pos = rb.StepPosition + (Vector3)data.Velocity * ahead;
                rot = Quaternion.Normalize(MathHelper.RotationQuaternion(data.AngularVelocity, ahead) * (JQuaternion)rb.StepRotation);
            }
            else
            {
                if (rb.PreviousPosition == rb.StepPosition && rb.PreviousRotation == rb.StepRotation) continue;
                pos = Vector3.Lerp(rb.PreviousPosition, rb.StepPosition, fraction);
                rot = Quaternion.Slerp(rb.PreviousRotation, rb.StepRotation, fraction);
            }
            _writer.Write(t, pos, rot);
            rb.DrawnVersion = t.Version;
            rb.Drawn = true;
        }
    }

    /// <summary>End of frame: drawn poses go back to the step pose unless game code moved the transform meanwhile.</summary>
    internal void RestoreStepPoses()
    {
        _writer.Reset();
        for (var i = 0; i < _interpolated.Count; i++)
        {
            var rb = _interpolated[i];
            if (rb.Drawn) RestoreStepPose(rb);
        }
    }

    private void RestoreStepPose(Rigidbody rb)
    {
        rb.Drawn = false;
        var t = rb.Transform;
        if (t.Version != rb.DrawnVersion) return;
        _writer.Write(t, rb.StepPosition, rb.StepRotation);
        rb.SyncedVersion = t.Version;
    }
}
