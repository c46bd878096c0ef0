using KORVEN.Engine.SceneGraph;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KORVEN.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [DesignerSet] private Vector3 _center;
    [DesignerSet] private float _radius = 0.5f;
    // a pooled ball leaves and joins the simulation many times: its shape comes back with it
    private OwnedSphereShape? _shape;

    /// <summary>The centred sphere kept for the next attach, if one was made.</summary>
    internal RigidBodyShape? KeptShape => _shape;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Radius), value, $"Radius of {this} must be zero or more.");
            if (_radius != value) { _radius = value; ShapeChanged(); }
        }
    }

    internal override Vector3 LocalCenter => _center;

    private protected override void PrepareOwnShapes()
    {
        if (_center == Vector3.Zero) _shape ??= new OwnedSphereShape(this, MathF.Max(_radius * MaxAbs(Transform.LossyScale), MinSize));
    }

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, bool withCenter, bool convex, List<RigidBodyShape> into)
    {
        var r = MathF.Max(_radius * MaxAbs(scale), MinSize);
        var offset = translation + (withCenter ? Vector3.Transform(_center * scale, rotation) : Vector3.Zero);
        if (offset.LengthSquared() >= 1e-12f)
        {
            into.Add(Wrap(new SphereShape(r), Quaternion.Identity, offset));
            return;
        }
        // a ball scaled by a tween re-attaches every step: its kept sphere takes the new radius
        if (_shape is null || _shape.RigidBody is not null) _shape = new OwnedSphereShape(this, r);
        else if (_shape.Radius != r) _shape.Radius = r;
        into.Add(_shape);
    }
}
