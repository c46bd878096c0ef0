using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Physics;

// Hulls kept for a reshaping convex collider (the scoop's ball volume): once it has prepared a shape,
// it keeps its latest hulls by placed vertices, so a change to a prepared or earlier shape makes none.
// A hull shape serves only this collider, and only one of its shapes is live at a time.
public sealed partial class MeshCollider
{
    /// <summary>Hulls a reshaping collider keeps (the latest ones).</summary>
    internal const int KeptHulls = 24;

    private List<(JVector[] Verts, RigidBodyShape Shape)>? _hulls;
    private readonly List<RigidBodyShape> _hullScratch = new(1);

    private void PrepareHull(Mesh mesh, Rigidbody body)
    {
        _hulls ??= new List<(JVector[], RigidBodyShape)>(KeptHulls);
        // placed as the collider would place it: a trigger in its own space, a solid hull on its body
        Quaternion turn = Quaternion.Identity;
        Vector3 offset = Vector3.Zero;
        if (!IsTrigger) PhysicsWorld.RelativePose(Transform, body.Transform, out offset, out turn);
        var verts = Place(mesh, turn, offset, Transform.LossyScale).AsSpan(0, mesh.Vertices.Length);
        if (KeptHull(verts) is not null) return;
        _hullScratch.Clear();
        MakeHull(verts, _hullScratch);
        if (_hullScratch.Count > 0) KeepHull(verts, _hullScratch[0]);
        _hullScratch.Clear();
    }

    private RigidBodyShape? KeptHull(ReadOnlySpan<JVector> verts)
    {
        if (_hulls is null) return null;
        for (var i = 0; i < _hulls.Count; i++)
        {
            var kept = _hulls[i];
            if (!MeshPieceCache.Same(kept.Verts, verts)) continue;
            // latest last
            _hulls.RemoveAt(i);
            _hulls.Add(kept);
            return kept.Shape;
        }
        return null;
    }

    private void KeepHull(ReadOnlySpan<JVector> verts, RigidBodyShape shape)
    {
        if (_hulls is null) return;
        if (_hulls.Count == KeptHulls) _hulls.RemoveAt(0);
        _hulls.Add((verts.ToArray(), shape));
    }
}
