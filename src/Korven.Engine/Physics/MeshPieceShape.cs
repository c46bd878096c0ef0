using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// One convex piece of a moving mesh collider: the hull of its points (the same support as a point
/// cloud), cheap to make because mass and inertia come from the bounding box (see
/// <see cref="PointHull"/>). The pieces of a shape are kept by the world's <see cref="MeshPieceCache"/>
/// and handed to whichever collider takes that shape next, which becomes their owner.
/// </summary>
internal sealed class MeshPieceShape : RigidBodyShape, IOwnedShape
{
    private readonly JVector[] _points;
    private readonly JVector _center;

    /// <summary>Takes the points as they are (they are never changed, so pieces may share them).</summary>
    public MeshPieceShape(JVector[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A mesh piece needs at least one point.", nameof(points));
        _points = points;
        var sum = JVector.Zero;
        foreach (var p in points) sum += p;
        _center = sum * (1f / points.Length);
        UpdateWorldBoundingBox();
    }

    public Collider Owner { get; internal set; } = null!;

    public override void SupportMap(in JVector direction, out JVector result) => PointHull.Support(_points, direction, out result);

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        PointHull.BoxMassInertia(_points, _center, out inertia, out com, out mass);
}
