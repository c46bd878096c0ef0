/*
 * Builds one capsule shape from a centre, radius, full height and axis; the setters reject bad
 * values before storing them and call ShapeChanged only on a real change, so a registered collider
 * is not rebuilt needlessly.
 */
using KORVEN.Engine.SceneGraph;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KORVEN.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// <see cref="Height"/> is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [DesignerSet] private Vector3 _center;
    [DesignerSet] private float _radius = 0.5f;
    [DesignerSet] private float _height = 2f;
    [DesignerSet] private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Height), value, $"Height of {this} must be zero or more.");
            if (_height != value) { _height = value; ShapeChanged(); }
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The cast turns a negative value into a huge one, so one comparison rejects both ends
            // of the range.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, $"Direction of {this} is 0 (X), 1 (Y) or 2 (Z).");
            if (_direction != value) { _direction = value; ShapeChanged(); }
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, bool withCenter, bool convex, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(scale);
        // The capsule shape runs along Y, so a quarter turn brings it onto X or Z; the larger of
        // the other two scales widens the radius, keeping the section round.
        var (along, across, axis) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            2 => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        var r = MathF.Max(_radius * across, MinSize);
        // Only the straight part between the caps: height 2 and radius 0.5 at scale (1, 3, 2) give
        // r = 1 and length 6 - 2 = 4. A height below the diameter gives 0, a sphere.
        var length = MathF.Max(_height * along - 2 * r, 0f);
        var offset = translation + (withCenter ? Vector3.Transform(_center * scale, rotation) : Vector3.Zero);
        // The axis turn applies first, then the collider's rotation; swapping them would tilt a
        // rotated capsule wrongly.
        var turn = rotation * axis;
        into.Add(IsPlain(turn, offset) ? new OwnedCapsuleShape(this, r, length) : Wrap(new CapsuleShape(r, length), turn, offset));
    }
}
