using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// A convex piece's points with what Jitter2's point cloud measures when it is made (mass, inertia,
/// centre, bounds), measured here instead, so it can run on a worker thread: making a shape draws an
/// id, which must happen on the stepping thread (see <see cref="MeshPieceCache"/>).
/// </summary>
internal sealed class MeshPieceHull
{
    private MeshPieceHull(VertexSupportMap support, JSymmetricMatrix inertia, JVector center, float mass, JBoundingBox bounds)
    {
        Support = support;
        Inertia = inertia;
        Center = center;
        Mass = mass;
        Bounds = bounds;
    }

    public VertexSupportMap Support { get; }
    public JSymmetricMatrix Inertia { get; }
    public JVector Center { get; }
    public float Mass { get; }
    /// <summary>The points' bounds in the piece's own space.</summary>
    public JBoundingBox Bounds { get; }

    /// <summary>The measured hull, or null for a flat piece (no volume: its neighbours cover it).</summary>
    public static MeshPieceHull? Measure(JVector[] points)
    {
        var support = new VertexSupportMap(points);
        ShapeHelper.CalculateMassInertia(in support, out var inertia, out var center, out var mass, 4);
        if (!float.IsFinite(mass) || mass <= 1e-12f) return null;
        JBoundingBox box;
        box.Min = new JVector(Extent(support, -JVector.UnitX).X, Extent(support, -JVector.UnitY).Y, Extent(support, -JVector.UnitZ).Z);
        box.Max = new JVector(Extent(support, JVector.UnitX).X, Extent(support, JVector.UnitY).Y, Extent(support, JVector.UnitZ).Z);
        return new MeshPieceHull(support, inertia, center, mass, box);
    }

    private static JVector Extent(VertexSupportMap support, JVector direction)
    {
        support.SupportMap(direction, out var point);
        return point;
    }
}
