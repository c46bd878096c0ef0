/*
 * Takes the six clip planes out of a view-projection matrix and tests spheres against them. From
 * builds the planes, scaled so that a dot product with a point gives its signed distance, positive
 * inside. Intersects checks a still sphere, and IntersectsSwept checks a moving one through
 * Reaches. Planes are tested separately, so a sphere just outside a corner can pass, but one that
 * touches the volume is not rejected.
 */
using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row-vector form), for sphere tests.</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum From(Matrix4x4 m)
    {
        // With row vectors, clip x, y, z and w are dot products with the matrix columns, so -w <=
        // x becomes (c4 + c1) · p >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>Whether a sphere moved from <paramref name="from"/> to <paramref name="to"/> touches the frustum on the way (conservative, like <see cref="Intersects"/>).</summary>
    public readonly bool IntersectsSwept(Vector3 from, Vector3 to, float radius)
    {
        var a = new Vector4(from, 1f);
        var b = new Vector4(to, 1f);
        return Reaches(_left, a, b, radius) && Reaches(_right, a, b, radius) && Reaches(_bottom, a, b, radius)
            && Reaches(_top, a, b, radius) && Reaches(_near, a, b, radius) && Reaches(_far, a, b, radius);
    }

    /// <summary>
    /// Distance changes linearly along the path, so its maximum lies at an end: distances -5 and -1
    /// with radius 2 pass, because -1 &gt;= -2.
    /// </summary>
    private static bool Reaches(Vector4 plane, Vector4 a, Vector4 b, float radius) =>
        MathF.Max(Vector4.Dot(plane, a), Vector4.Dot(plane, b)) >= -radius;

    private static Vector4 Normalize(Vector4 plane)
    {
        var len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // A plane without a normal stays undivided, which avoids NaN.
        return len > 0 ? plane / len : plane;
    }
}
