using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Pooling;

/// <summary>Put on every clone an <see cref="ObjectPool"/> makes, so a clone can find its pool and go back to it.</summary>
public sealed class PooledClone : Component
{
    /// <summary>The pool this clone belongs to; null once it left the pool (destroyed, or a copy of a clone).</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>Handed out by Spawn and not despawned since.</summary>
    public bool IsSpawned { get; internal set; }

    // spawned clones form a list, oldest first, so a recycling pool can take the oldest in O(1)
    internal PooledClone? Older;
    internal PooledClone? Newer;

    /// <summary>Returns this clone to its pool at once.</summary>
    public bool Despawn() => Pool?.Despawn(GameObject) ?? false;

    // a copy of a clone is not one of the pool's clones

    protected internal override void OnDestroy() => Pool?.Forget(this);
}
