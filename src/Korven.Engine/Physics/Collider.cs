using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider takes part in the simulation while it is enabled on an
/// active object of a live scene; a template has no body. It belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it (moving with that body); without one it is static
/// level geometry that follows its transform when game code moves it. A trigger pushes nothing and
/// reports overlaps through OnTriggerEnter / Stay / Exit (see <see cref="PhysicsWorld"/>).
/// Scale: sizes are multiplied by the object's world scale (a sphere by its largest axis).
/// </summary>
public abstract class Collider : Component
{
    [DesignerSet] private bool _isTrigger;
    [DesignerSet] private PhysicsMaterial? _sharedMaterial;

    // Runtime state, owned by PhysicsWorld; reset on clones.
    internal PhysicsWorld? World;
    internal int Id;
    internal bool Registered;
    internal bool Pending;
    internal bool LiveAsTrigger;
    internal Rigidbody? Owner;
    internal BodyLink? Link;
    internal List<RigidBodyShape>? Shapes;
    internal int Layer;
    internal int IgnoreCount;
    internal int PairCount;
    internal int QueryStamp;
    internal int SyncedVersion;
    internal Vector3 BuiltScale;
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;
    internal RigidBodyShape? TriggerShape;
    internal Vector3 TriggerCenter;
    internal JVector TriggerPosition;
    internal JQuaternion TriggerOrientation;
    internal JBoundingBox TriggerBox;
    internal int InsideStart;
    internal int InsideCount;

    /// <summary>A trigger reports overlaps and pushes nothing. Changing it at run time rebuilds the collider.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shared surface values; null uses the world's default material.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            if (Registered) World!.OnColliderMaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Registered && !Pending ? Owner : FindRigidbody(requireLive: Registered);

    /// <summary>True while the collider is part of a running simulation.</summary>
    public bool IsInSimulation => Registered;

    internal PhysicsMaterial MaterialOrDefault => _sharedMaterial ?? World!.DefaultMaterial;

    /// <summary>The centre of the primitive in the collider's own space (zero for meshes).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Makes ahead what joining the simulation would make (a pool's clone, behind the loading screen).</summary>
    internal void PrepareShapes()
    {
        Shapes ??= new List<RigidBodyShape>(1);
        PrepareOwnShapes();
        Host?.Physics.LearnStayListeners(this);
    }

    /// <summary>Makes ahead what <see cref="BuildShapes"/> can hand out again.</summary>
    private protected virtual void PrepareOwnShapes() { }

    /// <summary>
    /// Builds the simulation shapes for a body whose frame differs from the collider's by
    /// <paramref name="rotation"/> and <paramref name="translation"/> (collider space to body space),
    /// the collider being scaled by <paramref name="scale"/>. Without <paramref name="withCenter"/> the
    /// primitive stays centred on the collider's origin.
    /// </summary>
    internal abstract void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, bool withCenter, bool convex, List<RigidBodyShape> into);

    /// <summary>True when this collider needs a static or kinematic body (a triangle mesh).</summary>
    internal virtual bool NeedsConvexOnDynamic => false;

    protected internal sealed override void OnEnable()
    {
        if (Host is { } host) host.Physics.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        if (Registered) World!.RemoveCollider(this);
    }

    protected internal sealed override void OnDestroy() => World?.ForgetCollider(this);

    /// <summary>Call when a property that shapes the collider changed; a live collider is rebuilt at once.</summary>
    protected void ShapeChanged()
    {
        if (Registered) World!.RebuildCollider(this);
    }

    /// <summary>The nearest rigid body on this object or above it (only bodies in the simulation when asked).</summary>
    internal Rigidbody? FindRigidbody(bool requireLive)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && (!requireLive || rb.Link is not null)) return rb;
        }
        return null;
    }

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private protected static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    private protected static bool IsPlain(Quaternion rotation, Vector3 offset) => offset.LengthSquared() < 1e-12f && IsIdentity(rotation);

    /// <summary>A primitive offset or turned within its body.</summary>
    private protected RigidBodyShape Wrap(RigidBodyShape plain, Quaternion rotation, Vector3 offset) =>
        new OwnedTransformedShape(this, plain, offset, JMatrix.CreateFromQuaternion(rotation));

    internal const float MinSize = 1e-4f;
}
