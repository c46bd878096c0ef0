using System.Numerics;
using Jitter2.LinearMath;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its object and below it (down to the next rigid body) move with it.
/// It joins the simulation when enabled on an active object of a live scene and leaves on disable or
/// destruction; a template has no body. Values set while outside the simulation are kept and applied
/// when it joins.
///
/// Drag rule: after every physics step of length dt the velocity is multiplied by 1 / (1 + Drag × dt)
/// and the angular velocity by 1 / (1 + AngularDrag × dt). With Drag 3 and the 0.02 s step a rolling
/// ball keeps 1 / 1.06 of its speed per step.
///
/// Forces: AddForce in any mode is collected and applied to the velocity just before the next
/// simulation step (Force: Δv = F / m × dt; Acceleration: Δv = a × dt; Impulse: Δv = J / m;
/// VelocityChange: Δv = v), using the mass at that moment. Kinematic bodies ignore forces and
/// velocity writes; they move only through <see cref="MovePosition"/> / <see cref="MoveRotation"/>,
/// which make the body travel to the target during the next step with the matching velocity, so
/// it pushes what it meets instead of jumping into it. On a dynamic body the two calls teleport.
/// The body turns about its transform's origin.
/// </summary>
public sealed class Rigidbody : Component
{
    [DesignerSet] private float _mass = 1f;
    [DesignerSet] private float _drag;
    [DesignerSet] private float _angularDrag = 0.05f;
    [DesignerSet] private bool _isKinematic;
    [DesignerSet] private bool _useGravity = true;
    [DesignerSet] private RigidbodyInterpolation _interpolation;
    [DesignerSet] private CollisionDetectionMode _collisionDetection;
    [DesignerSet] private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Runtime state, owned by PhysicsWorld; reset on clones.
    internal PhysicsWorld? World;
    internal BodyLink? Link;
    internal int ListIndex = -1;
    internal int InterpolationIndex = -1;
    internal int SyncedVersion;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal bool HasForces;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal bool KinematicMoving;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal int DrawnVersion;
    internal bool Drawn;
    internal bool Resting;
    internal int RestSteps;
    internal Vector3 RestStart;

    /// <summary>True while the body is part of a running simulation.</summary>
    public bool IsInSimulation => Link is not null;

    /// <summary>Mass in kilograms, more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, $"Mass of {this} must be a finite number above 0.");
            if (_mass == value) return;
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag, 0 or more (see the class remarks for the rule).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Drag), value, $"Drag of {this} must be zero or more.");
            if (_drag == value) return;
            _drag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag, 0 or more (see the class remarks for the rule).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, $"Angular drag of {this} must be zero or more.");
            if (_angularDrag == value) return;
            _angularDrag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>A kinematic body is moved by game code only and pushes dynamic bodies with unlimited strength.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyKinematic(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link is not { } l) return;
            World!.Wake(this);
            l.Body.AffectedByGravity = value;
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value) return;
            _interpolation = value;
            World?.ApplyInterpolation(this);
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Link is { } l) l.Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Frozen world axes of motion.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Link is not { } l) return;
            World!.Wake(this);
            l.Body.AllowedMotion = PhysicsWorld.ToAllowedMotion(value);
        }
    }

    /// <summary>Freezes (or frees) all three rotation axes, keeping the position constraints.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second. Writes are ignored on kinematic bodies.</summary>
    public Vector3 Velocity
    {
        get => Link is { } l ? l.Body.Data.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Link is not { } l) return;
            World!.Wake(this);
            l.Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second. Writes are ignored on kinematic bodies.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is { } l ? l.Body.Data.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Link is not { } l) return;
            World!.Wake(this);
            l.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position in the simulation; a write teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Link is { } l ? l.Body.Data.Position : Transform.Position;
        set
        {
            if (World is { } w && Link is not null) w.Teleport(this, value, Rotation);
            else Transform.Position = value;
        }
    }

    /// <summary>The body's rotation in the simulation; a write teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Link is { } l ? l.Body.Data.Orientation : Transform.Rotation;
        set
        {
            if (World is { } w && Link is not null) w.Teleport(this, Position, Quaternion.Normalize(value));
            else Transform.Rotation = value;
        }
    }

    /// <summary>True while the body sleeps (see <see cref="PhysicsWorld"/>'s sleep rule for when it wakes).</summary>
    public bool IsSleeping => Link is { } l && (Resting || !l.Body.IsActive);

    /// <summary>Puts the body to sleep at once; it wakes by the sleep rule.</summary>
    public void Sleep()
    {
        if (Link is not { } l) return;
        if (_isKinematic) l.Body.SetActivationState(false);
        else World!.PutToSleep(this);
    }

    public void WakeUp()
    {
        if (Link is not { } l) return;
        World!.Wake(this);
        l.Body.SetActivationState(true);
    }

    /// <summary>Adds a force in the given mode (see the class remarks); ignored on kinematic bodies and outside the simulation.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Link is null || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: PendingForce += force; break;
        }
        HasForces = true;
        World!.Wake(this);
    }

    /// <summary>Adds a torque in the given mode; the mass-dependent modes use the body's world inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Link is null || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: PendingTorque += torque; break;
        }
        HasForces = true;
        World!.Wake(this);
    }

    /// <summary>A force applied at a world point: the force plus the torque it makes about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step (see the class remarks).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Link is null || !IsFinite(position)) return;
        MoveTarget = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step (see the class remarks).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Link is null) return;
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    protected internal override void OnEnable()
    {
        if (Host is { } host) host.Physics.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        if (Link is not null) World!.RemoveRigidbody(this);
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasForces = false;
    }

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
