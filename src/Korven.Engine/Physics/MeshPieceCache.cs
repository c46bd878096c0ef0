using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// The convex pieces of moving mesh colliders, built once per shape: keyed by the mesh's vertices as
/// placed on the body, its triangles and the thickness, so a reshaped (re-baked) mesh gets its own
/// entry and going back to an earlier shape finds it again. Each piece is a shape prototype that
/// colliders wrap, never attach, so one prototype serves any number of bodies. Holds the latest
/// <see cref="Capacity"/> shapes.
/// </summary>
internal sealed class MeshPieceCache
{
    public const int Capacity = 16;
    public const int MaxPieces = 16;
    /// <summary>How far a piece may bulge past the mesh's surface (a tenth of a small ball).</summary>
    public const float Tolerance = 0.015f;

    private readonly List<Entry> _entries = new(Capacity);

    /// <summary>Decompositions run so far (a cache hit runs none).</summary>
    public int Built { get; private set; }

    public IReadOnlyList<RigidBodyShape> Get(JVector[] verts, int[] indices, float thickness)
    {
        var hash = Hash(verts, indices, thickness);
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Hash != hash || e.Thickness != thickness || !e.Verts.AsSpan().SequenceEqual(verts) || !e.Indices.AsSpan().SequenceEqual(indices)) continue;
            _entries.RemoveAt(i);
            _entries.Add(e);
            return e.Pieces;
        }
        var pieces = new List<RigidBodyShape>();
        foreach (var points in ConvexSplitter.Build(verts, indices, thickness, Tolerance, MaxPieces))
        {
            try { pieces.Add(new PointCloudShape(points)); }
            catch (InvalidOperationException) { } // a flat piece (thickness 0): its neighbours cover it
        }
        Built++;
        if (_entries.Count == Capacity) _entries.RemoveAt(0);
        _entries.Add(new Entry(hash, (JVector[])verts.Clone(), (int[])indices.Clone(), thickness, pieces));
        return pieces;
    }

    private static ulong Hash(JVector[] verts, int[] indices, float thickness)
    {
        var h = new HashCode();
        h.Add(thickness);
        h.Add(verts.Length);
        h.Add(indices.Length);
        foreach (var v in verts) h.Add(v);
        foreach (var i in indices) h.Add(i);
        return (uint)h.ToHashCode();
    }

    private sealed record Entry(ulong Hash, JVector[] Verts, int[] Indices, float Thickness, List<RigidBodyShape> Pieces);
}
