using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// What the cheap convex shapes of moving meshes share: support of a few points, and mass and inertia
/// taken as the points' bounding box. Only kinematic bodies carry these shapes and their inertia is
/// never used, so making a shape need not sample its volume.
/// </summary>
internal static class PointHull
{
    public static void Support(ReadOnlySpan<JVector> points, in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = JVector.Dot(points[0], direction);
        for (var i = 1; i < points.Length; i++)
        {
            var d = JVector.Dot(points[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = points[best];
    }

    public static void BoxMassInertia(ReadOnlySpan<JVector> points, in JVector center, out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++) { min = JVector.Min(min, points[i]); max = JVector.Max(max, points[i]); }
        var size = max - min;
        mass = MathF.Max(size.X * size.Y * size.Z, 1e-9f);
        com = center;
        float x2 = size.X * size.X, y2 = size.Y * size.Y, z2 = size.Z * size.Z;
        var c = com;
        var m = mass;
        // the box's own inertia moved to the origin (parallel axes), as Jitter2 expects
        inertia = new JSymmetricMatrix(
            m / 12f * (y2 + z2) + m * (c.Y * c.Y + c.Z * c.Z), -m * c.X * c.Y, -m * c.X * c.Z,
            m / 12f * (x2 + z2) + m * (c.X * c.X + c.Z * c.Z), -m * c.Y * c.Z,
            m / 12f * (x2 + y2) + m * (c.X * c.X + c.Y * c.Y));
    }
}
