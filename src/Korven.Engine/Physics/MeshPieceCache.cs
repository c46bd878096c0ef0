using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// The convex pieces of moving mesh colliders, built once per shape: keyed by the mesh's vertices as
/// placed on the body (equal within <see cref="SameVertex"/>: the placement is measured from world
/// poses, whose rounding changes as the body moves), its triangles and the thickness, so a reshaped
/// (re-baked) mesh gets its own entry and going back to an earlier shape finds it again. Holds the
/// latest <see cref="Capacity"/> shapes.
/// Pieces are <see cref="MeshPieceShape"/>s handed to the collider that takes the shape, which owns
/// them from then on; a collider taking a shape whose pieces another body still carries gets its own
/// copies of the same points.
/// A coming shape (the next upgrade's scoop), in this order: <see cref="Prepare"/> splits it on a
/// worker thread; at the <see cref="StepsBeforeShapes"/>-th physics step after that,
/// <see cref="Advance"/> makes all its pieces on the stepping thread, waiting for the split if it is
/// still running; the first <see cref="Get"/> of it takes them, so the frame that changes shape makes
/// nothing. Jitter2 draws every shape's id from one process-wide counter when the shape is made, so
/// shapes are made only on the stepping thread at a fixed step, never on the worker: same-seed runs
/// draw the same ids.
/// </summary>
internal sealed class MeshPieceCache
{
    public const int Capacity = 64;
    public const int MaxPieces = 16;
    /// <summary>How far a piece may bulge past the mesh's surface (a tenth of a small ball).</summary>
    public const float Tolerance = 0.015f;

    /// <summary>Shapes prepared and not yet asked for; the oldest goes past this many.</summary>
    public const int MaxPrepared = 32;

    /// <summary>
    /// Steps a prepared shape waits before its pieces are made: long enough for its split to end on a
    /// worker (tens of ms), short enough that shapes prepared as a level loads are made behind the
    /// loading screen's fade-out (half a second).
    /// </summary>
    public const int StepsBeforeShapes = 20;

    private readonly List<Entry> _entries = new(Capacity);
    private readonly List<Entry> _coming = new(MaxPrepared);

    /// <summary>Decompositions run by <see cref="Get"/> itself, on the calling thread (a cache hit or a prepared shape runs none).</summary>
    public int Built { get; private set; }

    /// <summary>Decompositions started ahead by <see cref="Prepare"/>.</summary>
    public int Prepared { get; private set; }

    /// <summary>Pieces of prepared shapes made by <see cref="Advance"/> so far.</summary>
    public int MadeAhead { get; private set; }

    /// <summary>The pieces of a shape for <paramref name="owner"/>; only the first <paramref name="count"/> of <paramref name="verts"/> are read.</summary>
    public IReadOnlyList<RigidBodyShape> Get(Collider owner, JVector[] verts, int count, int[] indices, float thickness)
    {
        var placed = verts.AsSpan(0, count);
        var hash = Hash(count, indices, thickness);
        Entry? e = null;
        var i = Find(_entries, hash, placed, indices, thickness);
        if (i >= 0)
        {
            e = _entries[i];
            _entries.RemoveAt(i);
        }
        else
        {
            var c = Find(_coming, hash, placed, indices, thickness);
            if (c >= 0)
            {
                // a failed split is decomposed again below, where its fault is seen as it would be without preparing
                if (_coming[c].MakePieces()) e = _coming[c];
                _coming.RemoveAt(c);
            }
            if (e is null)
            {
                e = new Entry(hash, placed.ToArray(), (int[])indices.Clone(), thickness, null);
                e.MakePieces();
                Built++;
            }
            if (_entries.Count == Capacity) _entries.RemoveAt(0);
        }
        _entries.Add(e);
        return e.PiecesFor(owner);
    }

    /// <summary>Starts decomposing a shape on a worker thread unless it is cached or already coming.</summary>
    public void Prepare(JVector[] verts, int count, int[] indices, float thickness)
    {
        var placed = verts.AsSpan(0, count);
        var hash = Hash(count, indices, thickness);
        if (Find(_entries, hash, placed, indices, thickness) >= 0 || Find(_coming, hash, placed, indices, thickness) >= 0) return;
        var v = placed.ToArray();
        var ix = (int[])indices.Clone();
        if (_coming.Count == MaxPrepared) _coming.RemoveAt(0);
        _coming.Add(new Entry(hash, v, ix, thickness, StartSplit(v, ix, thickness)));
        Prepared++;
    }

    // apart from Prepare, whose parameters the closure would otherwise capture on every call, also on a cache hit
    private static Task<List<MeshPieceHull>> StartSplit(JVector[] verts, int[] indices, float thickness) =>
        Task.Run(() => Split(verts, indices, thickness));

    /// <summary>Once a physics step, on the stepping thread: makes the pieces of shapes prepared <see cref="StepsBeforeShapes"/> steps ago.</summary>
    internal void Advance()
    {
        foreach (var c in _coming)
            if (++c.Steps == StepsBeforeShapes && c.MakePieces()) MadeAhead += c.PieceCount;
    }

    /// <summary>Blocks until every prepared shape is decomposed (a failed one is decomposed again when asked for).</summary>
    public void WaitPrepared()
    {
        foreach (var c in _coming) c.WaitForSplit();
    }

    // no shared state: runs on worker threads too
    private static List<MeshPieceHull> Split(JVector[] verts, int[] indices, float thickness)
    {
        var groups = ConvexSplitter.Build(verts, indices, thickness, Tolerance, MaxPieces);
        var hulls = new List<MeshPieceHull>(groups.Count);
        foreach (var points in groups)
            if (MeshPieceHull.Measure(points) is { } hull) hulls.Add(hull);
        return hulls;
    }

    private static int Find(List<Entry> list, ulong hash, ReadOnlySpan<JVector> verts, int[] indices, float thickness)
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
    private static ulong Hash(int vertexCount, int[] indices, float thickness)
    {
        var h = new HashCode();
        h.Add(thickness);
        h.Add(vertexCount);
        h.Add(indices.Length);
        foreach (var i in indices) h.Add(i);
        return (uint)h.ToHashCode();
    }

    internal static bool Same(JVector[] a, ReadOnlySpan<JVector> b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
        {
            var d = a[i] - b[i];
            if (MathF.Abs(d.X) > SameVertex || MathF.Abs(d.Y) > SameVertex || MathF.Abs(d.Z) > SameVertex) return false;
        }
        return true;
    }

    /// <summary>One shape: its key, its split (running or done) and, once made, its pieces.</summary>
    private sealed class Entry(ulong hash, JVector[] verts, int[] indices, float thickness, Task<List<MeshPieceHull>>? split)
    {
        public readonly ulong Hash = hash;
        public readonly JVector[] Verts = verts;
        public readonly int[] Indices = indices;
        public readonly float Thickness = thickness;
        public int Steps;
        private List<MeshPieceHull>? _hulls;
        private List<MeshPieceShape>? _pieces;
        private bool _failed;

        public int PieceCount => _pieces?.Count ?? 0;

        /// <summary>Makes the pieces (splitting here when nothing was prepared); false when the prepared split failed.</summary>
        public bool MakePieces()
        {
            if (_pieces is not null) return true;
            if (split is null) _hulls = Split(Verts, Indices, Thickness);
            else if (!WaitForSplitDone()) return false;
            else _hulls = split.Result;
            _pieces = NewPieces();
            return true;
        }

        public void WaitForSplit()
        {
            if (split is null || _failed) return;
            try { split.Wait(); }
            catch (AggregateException) { _failed = true; }
        }

        private bool WaitForSplitDone()
        {
            WaitForSplit();
            return !_failed;
        }

        /// <summary>
        /// The pieces, owned by <paramref name="owner"/>: copies when another body still carries them,
        /// and new ones in place of a destroyed collider's (a new level's scoop makes its own, behind the fade).
        /// </summary>
        public IReadOnlyList<RigidBodyShape> PiecesFor(Collider owner)
        {
            var pieces = _pieces!;
            if (pieces.Count > 0 && pieces[0].Owner is { IsDestroyed: true }) pieces = _pieces = NewPieces();
            foreach (var p in pieces)
                if (p.RigidBody is not null && p.Owner != owner)
                {
                    pieces = NewPieces();
                    break;
                }
            foreach (var p in pieces) p.Owner = owner;
            return pieces;
        }

        private List<MeshPieceShape> NewPieces()
        {
            var pieces = new List<MeshPieceShape>(_hulls!.Count);
            foreach (var hull in _hulls) pieces.Add(new MeshPieceShape(hull));
            return pieces;
        }
    }
}
