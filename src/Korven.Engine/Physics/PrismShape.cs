using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// A moving mesh's triangle made solid: the convex hull of the triangle and its copy behind it. The
/// same support as a six-point cloud, but cheap to make: mass and inertia come from the bounding box
/// (only kinematic bodies carry slivers, and their inertia is never used), not from sampling the hull,
/// so a reshaped scoop is rebuilt within a frame.
/// </summary>
internal sealed class PrismShape : RigidBodyShape, IOwnedShape
{
    private readonly JVector[] _points = new JVector[6];
    private readonly JVector _center;

    public PrismShape(Collider owner, ReadOnlySpan<JVector> points)
    {
        Owner = owner;
        var sum = JVector.Zero;
        for (var i = 0; i < 6; i++)
        {
            _points[i] = points[i];
            sum += points[i];
        }
        _center = sum * (1f / 6f);
        UpdateWorldBoundingBox();
    }

    public Collider Owner { get; }

    public override void SupportMap(in JVector direction, out JVector result) => PointHull.Support(_points, direction, out result);

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        PointHull.BoxMassInertia(_points, _center, out inertia, out com, out mass);
}
