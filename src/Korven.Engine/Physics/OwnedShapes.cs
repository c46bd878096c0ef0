/*
 * Ties Jitter2 shapes to the collider they were made for: each class passes its geometry to the
 * library's base constructor and keeps the owner beside it, so code holding just a shape can test
 * for the interface and reach the collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

/// <summary>A simulation shape that knows the collider it was built for (read by filters and queries).</summary>
internal interface IOwnedShape
{
    /// <summary>
    /// Can change between reads: MeshPieceCache reassigns it on a MeshPieceShape when another
    /// collider takes the piece.
    /// </summary>
    Collider Owner { get; }
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The owner is read from this wrapper; inner need not be an owned shape.
/// </summary>
internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedPointCloudShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Stands for the one triangle at index, so a collider covering several needs one shape per
/// triangle, with the same owner.
/// </summary>
internal sealed class OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedConvexHullShape(Collider owner, IEnumerable<JTriangle> hull) : ConvexHullShape(hull), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
