using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>
/// One convex piece of a moving mesh collider: collides as Jitter2's point cloud of its points does,
/// but takes its measurements from a <see cref="MeshPieceHull"/>, so making it costs next to nothing.
/// The pieces of a shape are kept by the world's <see cref="MeshPieceCache"/> and handed to whichever
/// collider takes that shape next, which becomes their owner.
/// </summary>
internal sealed class MeshPieceShape : RigidBodyShape, IOwnedShape
{
    private readonly MeshPieceHull _hull;

    public MeshPieceShape(MeshPieceHull hull)
    {
        _hull = hull;
        UpdateWorldBoundingBox();
    }

    public Collider Owner { get; internal set; } = null!;

    public override void SupportMap(in JVector direction, out JVector result) => _hull.Support.SupportMap(direction, out result);

    public override void GetCenter(out JVector point) => point = _hull.Center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _hull.Inertia;
        com = _hull.Center;
        mass = _hull.Mass;
    }

    // the piece's own bounds turned and moved, as the point cloud does
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var own = _hull.Bounds;
        var halfSize = 0.5f * (own.Max - own.Min);
        var center = 0.5f * (own.Max + own.Min);
        JMatrix.Absolute(JMatrix.CreateFromQuaternion(orientation), out var abs);
        JVector.Transform(halfSize, abs, out var reach);
        JVector.Transform(center, orientation, out var middle);
        box.Min = position + middle - reach;
        box.Max = position + middle + reach;
    }
}
