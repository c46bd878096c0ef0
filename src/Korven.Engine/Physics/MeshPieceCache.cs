using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// The convex pieces of moving mesh colliders, built once per shape: keyed by the mesh's vertices as
/// placed on the body (equal within <see cref="SameVertex"/>: the placement is measured from world
/// poses, whose rounding changes as the body moves), its triangles and the thickness, so a reshaped (re-baked) mesh gets its own
/// entry and going back to an earlier shape finds it again. Each piece is a shape prototype that
/// colliders wrap, never attach, so one prototype serves any number of bodies. Holds the latest
/// <see cref="Capacity"/> shapes. <see cref="Prepare"/> decomposes a shape that is coming (the next
/// upgrade's scoop) on a worker thread; the first <see cref="Get"/> of it takes the result, waiting
/// for it if it is still running, so the frame that changes shape does not decompose.
/// </summary>
internal sealed class MeshPieceCache
{
    public const int Capacity = 16;
    public const int MaxPieces = 16;
    /// <summary>How far a piece may bulge past the mesh's surface (a tenth of a small ball).</summary>
    public const float Tolerance = 0.015f;

    /// <summary>Shapes prepared and not yet asked for; the oldest goes past this many.</summary>
    public const int MaxPrepared = 8;

    private readonly List<Entry> _entries = new(Capacity);
    private readonly List<Coming> _coming = new(MaxPrepared);

    /// <summary>Decompositions run by <see cref="Get"/> itself, on the calling thread (a cache hit or a prepared shape runs none).</summary>
    public int Built { get; private set; }

    /// <summary>Decompositions started ahead by <see cref="Prepare"/>.</summary>
    public int Prepared { get; private set; }

    public IReadOnlyList<RigidBodyShape> Get(JVector[] verts, int[] indices, float thickness)
    {
        var hash = Hash(verts, indices, thickness);
        var i = Find(_entries, hash, verts, indices, thickness);
        if (i >= 0)
        {
            var e = _entries[i];
            _entries.RemoveAt(i);
            _entries.Add(e);
            return e.Pieces;
        }
        List<RigidBodyShape>? pieces = null;
        var c = Find(_coming, hash, verts, indices, thickness);
        if (c >= 0)
        {
            // a failed split is decomposed again below, where its fault is seen as it would be without preparing
            pieces = _coming[c].Finish();
            _coming.RemoveAt(c);
        }
        if (pieces is null)
        {
            pieces = Decompose(verts, indices, thickness);
            Built++;
        }
        if (_entries.Count == Capacity) _entries.RemoveAt(0);
        _entries.Add(new Entry(hash, (JVector[])verts.Clone(), (int[])indices.Clone(), thickness, pieces));
        return pieces;
    }

    /// <summary>Starts decomposing a shape on a worker thread unless it is cached or already coming.</summary>
    public void Prepare(JVector[] verts, int[] indices, float thickness)
    {
        var hash = Hash(verts, indices, thickness);
        if (Find(_entries, hash, verts, indices, thickness) >= 0 || Find(_coming, hash, verts, indices, thickness) >= 0) return;
        var v = (JVector[])verts.Clone();
        var ix = (int[])indices.Clone();
        if (_coming.Count == MaxPrepared) _coming.RemoveAt(0);
        _coming.Add(new Coming(hash, v, ix, thickness, Task.Run(() => Split(v, ix, thickness))));
        Prepared++;
    }

    /// <summary>
    /// Once a physics step: a prepared shape's pieces become Jitter2 shapes one a step, from
    /// <see cref="StepsBeforeShapes"/> steps after it was prepared (waiting for its split if that is
    /// still running). Every Jitter2 shape takes an id from one process-wide counter, so they are made
    /// here, on the stepping thread at a fixed step, never on the worker: same-seed runs draw the same
    /// ids. Making a shape measures its mass (about 1 ms), so one a step keeps it out of any one frame.
    /// </summary>
    internal void Advance()
    {
        var made = false;
        foreach (var c in _coming)
        {
            c.Steps++;
            if (!made && c.Steps >= StepsBeforeShapes) made = c.MakeNext();
        }
        if (made) MadeAhead++;
    }

    /// <summary>Shapes of prepared pieces made by <see cref="Advance"/> so far.</summary>
    public int MadeAhead { get; private set; }

    /// <summary>Steps a prepared shape waits before its pieces are made (its split takes tens of ms).</summary>
    public const int StepsBeforeShapes = 30;

    /// <summary>Blocks until every prepared shape is decomposed (a failed one is decomposed again when asked for).</summary>
    public void WaitPrepared()
    {
        foreach (var c in _coming)
        {
            try { c.Hulls.Wait(); }
            catch (AggregateException) { }
        }
    }

    private static List<RigidBodyShape> Decompose(JVector[] verts, int[] indices, float thickness) =>
        Shapes(Split(verts, indices, thickness));

    // no shared state: runs on worker threads too
    private static List<JVector[]> Split(JVector[] verts, int[] indices, float thickness) =>
        ConvexSplitter.Build(verts, indices, thickness, Tolerance, MaxPieces);

    // never on a worker: see Advance
    private static List<RigidBodyShape> Shapes(List<JVector[]> hulls)
    {
        var pieces = new List<RigidBodyShape>(hulls.Count);
        foreach (var points in hulls) AddShape(points, pieces);
        return pieces;
    }

    private static bool AddShape(JVector[] points, List<RigidBodyShape> pieces)
    {
        try { pieces.Add(new PointCloudShape(points)); }
        catch (InvalidOperationException) { return false; } // a flat piece (thickness 0): its neighbours cover it
        return true;
    }

    private static int Find<T>(List<T> list, ulong hash, JVector[] verts, int[] indices, float thickness) where T : IKeyed
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Hash == hash && e.Thickness == thickness && e.Indices.AsSpan().SequenceEqual(indices) && Same(e.Verts, verts)) return i;
        }
        return -1;
    }

    /// <summary>How far apart two vertices may be and still be the same shape's.</summary>
    public const float SameVertex = 1e-4f;

    // the vertices are compared within SameVertex, so they stay out of the hash
    private static ulong Hash(JVector[] verts, int[] indices, float thickness)
    {
        var h = new HashCode();
        h.Add(thickness);
        h.Add(verts.Length);
        h.Add(indices.Length);
        foreach (var i in indices) h.Add(i);
        return (uint)h.ToHashCode();
    }

    private static bool Same(JVector[] a, JVector[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
        {
            var d = a[i] - b[i];
            if (MathF.Abs(d.X) > SameVertex || MathF.Abs(d.Y) > SameVertex || MathF.Abs(d.Z) > SameVertex) return false;
        }
        return true;
    }

    private interface IKeyed
    {
        ulong Hash { get; }
        JVector[] Verts { get; }
        int[] Indices { get; }
        float Thickness { get; }
    }

    private sealed record Entry(ulong Hash, JVector[] Verts, int[] Indices, float Thickness, List<RigidBodyShape> Pieces) : IKeyed;

    private sealed record Coming(ulong Hash, JVector[] Verts, int[] Indices, float Thickness, Task<List<JVector[]>> Hulls) : IKeyed
    {
        private readonly List<RigidBodyShape> _pieces = new(MaxPieces);
        private int _next;
        private bool _failed;

        public int Steps { get; set; }

        /// <summary>Makes the next piece's shape; false once none is left (or the split failed).</summary>
        public bool MakeNext()
        {
            if (_failed || !Hulls.IsCompletedSuccessfully && !Wait()) return false;
            var hulls = Hulls.Result;
            while (_next < hulls.Count)
                if (AddShape(hulls[_next++], _pieces)) return true;
            return false;
        }

        /// <summary>All pieces as shapes, or null when the split failed.</summary>
        public List<RigidBodyShape>? Finish()
        {
            while (MakeNext()) { }
            return _failed ? null : _pieces;
        }

        private bool Wait()
        {
            try { Hulls.Wait(); }
            catch (AggregateException) { _failed = true; }
            return !_failed;
        }
    }
}
