using Jitter2.Dynamics;

namespace KORVEN.Engine.Physics;

/// <summary>
/// One simulation body: either a <see cref="Physics.Rigidbody"/> with its solid colliders, or one
/// static collider on its own. Stored in the body's tag so filters reach it without a lookup; the
/// world parks it with its body when it leaves and hands both out again.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(RigidBody body, Rigidbody? rigidbody)
    {
        Body = body;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public RigidBody Body { get; }
    public Rigidbody? Rigidbody { get; set; }
    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Index in the world's static list (static links only).</summary>
    public int StaticIndex = -1;

    /// <summary>The layer shared by all colliders, or -1 when they differ (filters then look per shape).</summary>
    public int Layer;

    /// <summary>Ignored pairs over all colliders; non-zero sends the filter down the slow path.</summary>
    public int IgnoreCount;

    public void Refresh()
    {
        var layer = Colliders.Count > 0 ? Colliders[0].Layer : 0;
        var ignores = 0;
        foreach (var c in Colliders)
        {
            if (c.Layer != layer) layer = -1;
            ignores += c.IgnoreCount;
        }
        Layer = layer;
        IgnoreCount = ignores;
    }

    /// <summary>The collider owning a shape of this body, by shape id.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Colliders.Count == 1) return Colliders[0];
        foreach (var c in Colliders)
        {
            var shapes = c.Shapes!;
            for (var i = 0; i < shapes.Count; i++)
                if (shapes[i].ShapeId == shapeId) return c;
        }
        return null;
    }
}
