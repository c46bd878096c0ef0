using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// Splits a triangle mesh into a few convex point clouds that together cover it: start with all
/// triangles, and while a group is concave by more than the tolerance (some vertex of the group lies
/// further than that in front of one of its triangles), halve it along the longest spread of its
/// triangles' centres. Each group's points are its vertices plus the same vertices moved
/// <c>thickness</c> behind each triangle's face, so a group is at least as solid as that triangle's
/// sliver would have been. Pure: same input, same pieces.
/// </summary>
internal static class ConvexSplitter
{
    public static List<JVector[]> Build(JVector[] verts, int[] indices, float thickness, float tolerance, int maxPieces)
    {
        var tris = new List<int>(indices.Length / 3);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            JVector a = verts[indices[i]], b = verts[indices[i + 1]], c = verts[indices[i + 2]];
            if (JVector.Cross(b - a, c - a).LengthSquared() > 1e-18f) tris.Add(i);
        }
        var result = new List<JVector[]>();
        if (tris.Count == 0) return result;
        var open = new Stack<List<int>>();
        open.Push(tris);
        var done = new List<List<int>>();
        while (open.Count > 0)
        {
            var group = open.Pop();
            if (group.Count <= 1 || done.Count + open.Count + 2 > maxPieces || Concavity(verts, indices, group) <= tolerance)
            {
                done.Add(group);
                continue;
            }
            var (low, high) = Halve(verts, indices, group);
            open.Push(high);
            open.Push(low);
        }
        foreach (var group in done) result.Add(Points(verts, indices, group, thickness));
        return result;
    }

    /// <summary>How far the group's furthest vertex lies in front of any of its triangles (0 for a convex group).</summary>
    private static float Concavity(JVector[] verts, int[] indices, List<int> group)
    {
        var worst = 0f;
        foreach (var t in group)
        {
            var a = verts[indices[t]];
            var n = JVector.Normalize(JVector.Cross(verts[indices[t + 1]] - a, verts[indices[t + 2]] - a));
            foreach (var u in group)
                for (var k = 0; k < 3; k++)
                {
                    var d = JVector.Dot(n, verts[indices[u + k]] - a);
                    if (d > worst) worst = d;
                }
        }
        return worst;
    }

    private static (List<int> Low, List<int> High) Halve(JVector[] verts, int[] indices, List<int> group)
    {
        var centres = new JVector[group.Count];
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (var i = 0; i < group.Count; i++)
        {
            var c = centres[i] = Centre(verts, indices, group[i]);
            min = JVector.Min(min, c);
            max = JVector.Max(max, c);
        }
        var spread = max - min;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        // each centre is measured once; ties go by triangle, so the split is the same every time
        var sorted = new (float Key, int Tri)[group.Count];
        for (var i = 0; i < group.Count; i++) sorted[i] = (Component(centres[i], axis), group[i]);
        Array.Sort(sorted, static (p, q) => p.Key != q.Key ? p.Key.CompareTo(q.Key) : p.Tri.CompareTo(q.Tri));
        var half = sorted.Length / 2;
        var low = new List<int>(half);
        var high = new List<int>(sorted.Length - half);
        for (var i = 0; i < sorted.Length; i++) (i < half ? low : high).Add(sorted[i].Tri);
        return (low, high);
    }

    private static JVector Centre(JVector[] verts, int[] indices, int t) =>
        (verts[indices[t]] + verts[indices[t + 1]] + verts[indices[t + 2]]) * (1f / 3f);

    private static float Component(JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static JVector[] Points(JVector[] verts, int[] indices, List<int> group, float thickness)
    {
        var points = new List<JVector>(group.Count * 6);
        var seen = new HashSet<JVector>();
        foreach (var t in group)
        {
            var a = verts[indices[t]];
            var b = verts[indices[t + 1]];
            var c = verts[indices[t + 2]];
            var back = thickness > 0 ? JVector.Normalize(JVector.Cross(b - a, c - a)) * thickness : JVector.Zero;
            foreach (var v in (ReadOnlySpan<JVector>)[a, b, c, a - back, b - back, c - back])
                if (seen.Add(v)) points.Add(v);
        }
        return points.ToArray();
    }
}
