using KORVEN.Engine.SceneGraph;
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
/// On a rigid body (a kinematic pusher) each triangle is a solid sliver reaching <see cref="Thickness"/>
/// behind its face, so a fast pusher cannot step past a ball within one step; with
/// <see cref="ConvexPieces"/> the mesh becomes a few solid convex pieces instead (as thick), built once
/// per shape and kept by the world (see <see cref="MeshPieceCache"/>), so a mesh reshaped back and
/// forth is not decomposed again; <see cref="PreparePieces"/> builds a coming shape ahead. Static meshes keep plain triangles, which roll balls smoothly
/// across inner edges.
/// Assigning <see cref="SharedMesh"/> rebuilds the shape at once, also when the same mesh is assigned
/// again (its vertices may have changed); null leaves the collider without a shape.
/// </summary>
public sealed partial class MeshCollider : Collider
{
    [DesignerSet] private Mesh? _sharedMesh;
    [DesignerSet] private bool _convex;
    [DesignerSet] private float _thickness = 0.25f;
    [DesignerSet] private bool _pieces;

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

    /// <summary>On a moving body: a few convex pieces per shape instead of one sliver per triangle.</summary>
    public bool ConvexPieces
    {
        get => _pieces;
        set { if (_pieces != value) { _pieces = value; ShapeChanged(); } }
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
        var verts = Place(mesh, rotation, translation, scale);
        var count = mesh.Vertices.Length;
        if (convex || _convex || mesh.Indices.Length < 3) BuildHull(verts.AsSpan(0, count), into);
        else if (Registered && Owner is not null && _thickness > 0)
        {
            if (_pieces && World is { } world) BuildPieces(world, verts, count, mesh.Indices, into);
            else BuildSlivers(verts, mesh.Indices, into);
        }
        else BuildTriangles(verts.AsSpan(0, count), mesh.Indices, into);
    }

    // every shape copies what it keeps, so the placed vertices live in one array reused by each rebuild
    private JVector[] _placed = [];

    private JVector[] Place(Mesh mesh, Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        var src = mesh.Vertices;
        if (_placed.Length < src.Length) _placed = new JVector[src.Length];
        for (var i = 0; i < src.Length; i++) _placed[i] = Vector3.Transform(src[i] * scale, rotation) + translation;
        return _placed;
    }

    private void BuildTriangles(ReadOnlySpan<JVector> verts, int[] indices, List<RigidBodyShape> into)
    {
        var count = indices.Length / 3 * 3;
        var mesh = TriangleMesh.Create<JVector>(verts, indices.AsSpan(0, count), ignoreDegenerated: true);
        var triangles = mesh.Indices.Length;
        for (var i = 0; i < triangles; i++) into.Add(new OwnedTriangleShape(this, mesh, i));
    }

    private void BuildSlivers(JVector[] verts, int[] indices, List<RigidBodyShape> into)
    {
        Span<JVector> prism = stackalloc JVector[6];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            JVector a = verts[indices[i]], b = verts[indices[i + 1]], c = verts[indices[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            var len = n.Length();
            if (len < 1e-9f) continue;
            var back = n * (_thickness / len);
            var mid = (a + b + c) * (1f / 3f);
            // the back face is wider than the front, so neighbouring slivers overlap behind the
            // surface and a ball pressed onto a seam meets sloped faces instead of a gap
            prism[0] = a; prism[1] = b; prism[2] = c;
            prism[3] = a - back + Outward(a, mid);
            prism[4] = b - back + Outward(b, mid);
            prism[5] = c - back + Outward(c, mid);
            into.Add(new PrismShape(this, prism));
        }
    }

    private JVector Outward(JVector v, JVector mid)
    {
        var d = v - mid;
        var l = d.Length();
        return l < 1e-9f ? JVector.Zero : d * (_thickness / l);
    }

    /// <summary>
    /// Builds ahead what this collider takes when it is given <paramref name="mesh"/> where it stands
    /// now on its kinematic body, so that change later finds it built: with <see cref="ConvexPieces"/>
    /// the pieces, started on a worker thread; a convex collider or trigger its hull, at once (it is
    /// cheap). Does nothing unless the collider is in a live scene on a kinematic body.
    /// </summary>
    public void PreparePieces(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!Registered || World is not { } world || mesh.Vertices.Length == 0) return;
        if (FindRigidbody(requireLive: false) is not { IsKinematic: true } body) return;
        if (_convex || IsTrigger || mesh.Indices.Length < 3)
        {
            PrepareHull(mesh, body);
            return;
        }
        if (!_pieces || !(_thickness > 0)) return;
        // placed as joining the body would place it (also before it joined)
        PhysicsWorld.RelativePose(Transform, body.Transform, out var offset, out var turn);
        world.MeshPieces.Prepare(Place(mesh, turn, offset, Transform.LossyScale), mesh.Vertices.Length, mesh.Indices, _thickness);
    }

    private void BuildPieces(PhysicsWorld world, JVector[] verts, int count, int[] indices, List<RigidBodyShape> into)
    {
        var pieces = world.MeshPieces.Get(this, verts, count, indices, _thickness);
        for (var i = 0; i < pieces.Count; i++) into.Add(pieces[i]);
    }

    private void BuildHull(ReadOnlySpan<JVector> verts, List<RigidBodyShape> into)
    {
        if (KeptHull(verts) is { } kept)
        {
            into.Add(kept);
            return;
        }
        var count = into.Count;
        MakeHull(verts, into);
        if (into.Count > count) KeepHull(verts, into[count]);
    }

    private void MakeHull(ReadOnlySpan<JVector> verts, List<RigidBodyShape> into)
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
