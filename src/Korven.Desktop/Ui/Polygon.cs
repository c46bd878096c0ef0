using System.Numerics;

namespace KORVEN.Desktop.Ui;

/// <summary>Clipping of small convex polygons (Sutherland-Hodgman), on the stack.</summary>
public static class Polygon
{
    /// <summary>
    /// Clips the convex <paramref name="subject"/> to the convex <paramref name="clip"/> (either winding);
    /// writes the result into <paramref name="output"/> and returns its point count (0 when they miss or the result has no area).
    /// </summary>
    public static int ClipConvex(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, Span<Vector2> output)
    {
        if (subject.Length < 3 || clip.Length < 3) return 0;
        var capacity = subject.Length + clip.Length;
        if (output.Length < capacity) throw new ArgumentException($"Clipping needs room for {capacity} points, got {output.Length}.", nameof(output));
        Span<Vector2> a = stackalloc Vector2[capacity];
        Span<Vector2> b = stackalloc Vector2[capacity];
        subject.CopyTo(a);
        var count = subject.Length;
        var sign = MathF.Sign(SignedArea(clip));
        if (sign == 0) return 0;
        for (var e = 0; e < clip.Length && count > 0; e++)
        {
            var p = clip[e];
            var q = clip[(e + 1) % clip.Length];
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                var cur = a[i];
                var prev = a[(i + count - 1) % count];
                var dc = Side(p, q, cur) * sign;
                var dp = Side(p, q, prev) * sign;
                if (dc >= 0)
                {
                    if (dp < 0) b[n++] = Cross(prev, cur, dp, dc);
                    b[n++] = cur;
                }
                else if (dp >= 0) b[n++] = Cross(prev, cur, dp, dc);
            }
            b[..n].CopyTo(a);
            count = n;
        }
        // nothing left, or a sliver with no area: no triangle is worth drawing
        if (count < 3 || MathF.Abs(SignedArea(a[..count])) < 1e-6f) return 0;
        a[..count].CopyTo(output);
        return count;
    }

    /// <summary>Twice the signed area; positive when the points run counter-clockwise with y up.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var s = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s;
    }

    private static float Side(Vector2 p, Vector2 q, Vector2 x) => (q.X - p.X) * (x.Y - p.Y) - (q.Y - p.Y) * (x.X - p.X);

    private static Vector2 Cross(Vector2 from, Vector2 to, float dFrom, float dTo) => from + (to - from) * (dFrom / (dFrom - dTo));
}
