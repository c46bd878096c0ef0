/*
 * Maps eased progress to a point on the path. BuildPathLengths must run once the points are final,
 * because PathPoint searches the running lengths it stores. Both get positions from SegmentPoint,
 * so measuring and playing follow the same curve.
 */
using System.Numerics;

namespace KORVEN.Engine.Tweens;

// Path tweens move at constant speed along the curve: the eased progress is a share of the
// curve's length, measured with Resolution samples per segment.
internal sealed partial class TweenCore
{
    private void BuildPathLengths()
    {
        PathLengths.Clear();
        var segments = PathPoints.Count - 1;
        var res = PathType == PathType.Linear ? 1 : Resolution;
        var total = 0f;
        for (var s = 0; s < segments; s++)
        {
            var previous = PathPoints[s];
            for (var j = 1; j <= res; j++)
            {
                var p = SegmentPoint(s, (float)j / res);
                total += Vector3.Distance(previous, p);
                // Sample j of segment s lands at index s * res + j - 1, which PathPoint relies on.
                PathLengths.Add(total);
                previous = p;
            }
        }
    }

    private Vector3 PathPoint(float e)
    {
        var count = PathLengths.Count;
        var total = count == 0 ? 0f : PathLengths[count - 1];
        // Progress outside 0 to 1 is held at the ends, so an overshooting ease does not leave the
        // path.
        if (total <= 0f || e >= 1f) return PathPoints[^1];
        if (e <= 0f) return PathPoints[0];
        var wanted = e * total;
        int lo = 0, hi = count - 1;
        // Finds the first sample whose running length reaches the wanted one.
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (PathLengths[mid] < wanted) lo = mid + 1;
            else hi = mid;
        }
        var res = PathType == PathType.Linear ? 1 : Resolution;
        var before = lo == 0 ? 0f : PathLengths[lo - 1];
        var piece = PathLengths[lo] - before;
        var frac = piece > 0f ? (wanted - before) / piece : 1f;
        // With res 10, lo 13 and frac 0.5, this is segment 1 at u = 0.35.
        return SegmentPoint(lo / res, (lo % res + frac) / res);
    }

    /// <summary>Point at u in [0, 1] of segment s; the ends' missing neighbours are mirrored.</summary>
    private Vector3 SegmentPoint(int s, float u)
    {
        var p1 = PathPoints[s];
        var p2 = PathPoints[s + 1];
        if (PathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var last = PathPoints.Count - 1;
        var p0 = s > 0 ? PathPoints[s - 1] : 2f * p1 - p2;
        var p3 = s + 2 <= last ? PathPoints[s + 2] : 2f * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
