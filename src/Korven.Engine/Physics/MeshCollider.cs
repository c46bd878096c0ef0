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
/// On a rigid body (a kinematic pusher) the mesh becomes a few solid convex pieces, each reaching
/// <see cref="Thickness"/> behind its triangles' faces so a fast pusher cannot step past a ball within
/// one step; the pieces are built once per shape and kept by the world (see <see cref="MeshPieceCache"/>),
/// so a mesh reshaped back and forth is not decomposed again. Static meshes keep plain triangles,
/// which roll balls smoothly across inner edges.
/// Assigning <see cref="SharedMesh"/> rebuilds the shape at once, also when the same mesh is assigned
/// again (its vertices may have changed); null leaves the collider without a shape.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;
    private float _thickness = 0.25f;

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

    /// <summary>How far behind its face each triangle of a moving mesh is solid (0 keeps one-sided triangles).</summary>
    public float Thickness
    {
        get => _thickness;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Thickness), value, $"Thickness of {this} must be zero or more.");
            if (_thickness != value) { _thickness = value; ShapeChanged(); }
        }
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
        else if (Registered && Owner is not null && _thickness > 0 && World is { } world) BuildPieces(world, verts, mesh.Indices, into);
        else BuildTriangles(verts, mesh.Indices, into);
    }

    private void BuildTriangles(JVector[] verts, int[] indices, List<RigidBodyShape> into)
    {
        var count = indices.Length / 3 * 3;
        var mesh = TriangleMesh.Create<JVector>(verts, indices.AsSpan(0, count), ignoreDegenerated: true);
        var triangles = mesh.Indices.Length;
        for (var i = 0; i < triangles; i++) into.Add(new OwnedTriangleShape(this, mesh, i));
    }

    private void BuildPieces(PhysicsWorld world, JVector[] verts, int[] indices, List<RigidBodyShape> into)
    {
        var pieces = world.MeshPieces.Get(verts, indices, _thickness);
        for (var i = 0; i < pieces.Count; i++) into.Add(new OwnedTransformedShape(this, pieces[i], JVector.Zero, JMatrix.Identity));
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
