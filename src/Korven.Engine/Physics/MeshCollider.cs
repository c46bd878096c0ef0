using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Physics;

/// <summary>
/// A collider made from a mesh. Convex: the convex hull of the vertices (usable on moving bodies and
/// as a trigger). Not convex: the triangles themselves, one-sided (front faces, counter-clockwise
/// seen from outside, push; contacts from behind are dropped), for static and kinematic geometry.
/// A non-convex mesh used as a trigger or on a non-kinematic body falls back to its hull, with a warning.
/// Assigning <see cref="SharedMesh"/> rebuilds the shape at once, also when the same mesh is assigned
/// again (its vertices may have changed); null leaves the collider without a shape.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set { if (_convex != value) { _convex = value; ShapeChanged(); } }
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool NeedsConvexOnDynamic => !_convex;

    internal override void BuildShapes(Quaternion rotation, Vector3 translation, Vector3 scale, bool withCenter, bool convex, List<RigidBodyShape> into)
    {
        var mesh = _sharedMesh;
        if (mesh is null || mesh.Vertices.Length == 0) return;
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        for (var i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] * scale, rotation) + translation;
        if (convex || _convex || mesh.Indices.Length < 3) BuildHull(verts, into);
        else BuildTriangles(verts, mesh.Indices, into);
    }

    private void BuildTriangles(JVector[] verts, int[] indices, List<RigidBodyShape> into)
    {
        var count = indices.Length / 3 * 3;
        var mesh = TriangleMesh.Create<JVector>(verts, indices.AsSpan(0, count), ignoreDegenerated: true);
        var triangles = mesh.Indices.Length;
        for (var i = 0; i < triangles; i++) into.Add(new OwnedTriangleShape(this, mesh, i));
    }

    private void BuildHull(JVector[] verts, List<RigidBodyShape> into)
    {
        var unique = new List<JVector>(verts.Length);
        var seen = new HashSet<JVector>();
        foreach (var v in verts)
            if (seen.Add(v)) unique.Add(v);
        try
        {
            if (unique.Count <= 32) into.Add(new OwnedPointCloudShape(this, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(unique)));
            else into.Add(new OwnedConvexHullShape(this, ShapeHelper.Tessellate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(unique))));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // a flat or degenerate mesh: stand in with a thin box around it
            var min = unique[0];
            var max = unique[0];
            foreach (var v in unique) { min = JVector.Min(min, v); max = JVector.Max(max, v); }
            var size = JVector.Max(max - min, new JVector(MinSize * 10));
            Vector3 center = (min + max) * 0.5f;
            into.Add(new OwnedTransformedShape(this, new BoxShape(size), center, JMatrix.Identity));
            World?.Host.Log.Warning($"Mesh '{_sharedMesh?.Name}' of {this} has no volume; its collider is a thin box.");
        }
    }
}
