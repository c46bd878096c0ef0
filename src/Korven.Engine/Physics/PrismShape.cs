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

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = JVector.Dot(_points[0], direction);
        for (var i = 1; i < 6; i++)
        {
            var d = JVector.Dot(_points[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = _points[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var min = _points[0];
        var max = _points[0];
        for (var i = 1; i < 6; i++) { min = JVector.Min(min, _points[i]); max = JVector.Max(max, _points[i]); }
        var size = max - min;
        mass = MathF.Max(size.X * size.Y * size.Z, 1e-9f);
        com = _center;
        float x2 = size.X * size.X, y2 = size.Y * size.Y, z2 = size.Z * size.Z;
        var c = com;
        // the box's own inertia moved to the origin (parallel axes), as Jitter2 expects
        inertia = new JSymmetricMatrix(
            mass / 12f * (y2 + z2) + mass * (c.Y * c.Y + c.Z * c.Z), -mass * c.X * c.Y, -mass * c.X * c.Z,
            mass / 12f * (x2 + z2) + mass * (c.X * c.X + c.Z * c.Z), -mass * c.Y * c.Z,
            mass / 12f * (x2 + y2) + mass * (c.X * c.X + c.Y * c.Y));
    }
}
