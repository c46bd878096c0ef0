/*
 * Builds one box shape for the physics body from a centre and a size; a setter that changes either
 * calls ShapeChanged, which has a registered collider rebuilt.
 */
using KORVEN.Engine.SceneGraph;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KORVEN.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Center"/>, scaled per axis by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    [DesignerSet] private Vector3 _center;
    [DesignerSet] private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN, which fails every comparison, is rejected
            // too.
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0)) throw new ArgumentOutOfRangeException(nameof(Size), value, $"Size of {this} must not be negative.");
            if (_size != value) { _size = value; ShapeChanged(); }
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, bool withCenter, bool convex, List<RigidBodyShape> into)
    {
        // Abs keeps extents positive under a mirrored scale, and MinSize fills flat axes: size (1,
        // 0, 2) at scale (-2, 1, 1) gives (2, 0.0001, 2).
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinSize));
        // The scale keeps its sign here, so mirroring moves the centre across.
        var offset = translation + (withCenter ? Vector3.Transform(_center * scale, rotation) : Vector3.Zero);
        into.Add(IsPlain(rotation, offset) ? new OwnedBoxShape(this, s) : Wrap(new BoxShape(s), rotation, offset));
    }
}
