using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Pooling;

/// <summary>
/// Clones of one template, kept for reuse. Idle clones are inactive children of the pool's object and
/// get no calls until spawned: Spawn poses a clone under its parent first and then activates it, so its
/// creation and enable calls see where it is. Despawn deactivates it at once and keeps it. Clones count
/// against <see cref="Capacity"/> while they are idle or spawned; a clone destroyed by anyone leaves the pool.
/// The pool must be in a loaded scene to make clones. Cloning a pool copies its settings, not its clones.
/// </summary>
public sealed class ObjectPool : Component
{
    private List<PooledClone> _idle = new();
    private PooledClone? _oldest;
    private PooledClone? _newest;

    /// <summary>What is cloned: an object outside any scene.</summary>
    public GameObject? Template { get; set; }

    /// <summary>How many clones <see cref="PreloadAll"/> makes ready.</summary>
    public int PreloadCount { get; set; }

    /// <summary>Most clones this pool keeps, idle and spawned together; 0 for no limit.</summary>
    public int Capacity { get; set; }

    /// <summary>At capacity with nothing idle, Spawn takes back the oldest spawned clone instead of failing.</summary>
    public bool Recycle { get; set; }

    public int IdleCount => _idle.Count;
    public int SpawnedCount { get; private set; }
    public int TotalCount => _idle.Count + SpawnedCount;

    private bool CanGrow => Capacity <= 0 || TotalCount < Capacity;

    /// <summary>
    /// Hands out a clone at a world pose under <paramref name="parent"/> (the pool object's scene root when
    /// null): an idle one, else a new one, else with <see cref="Recycle"/> the oldest spawned one.
    /// At capacity without recycling it logs a warning and returns null.
    /// </summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var host = RequireHost;
        var clone = TakeIdle();
        if (clone is null && CanGrow) clone = MakeClone();
        if (clone is null && Recycle) clone = TakeOldest();
        if (clone is null)
        {
            host.Log.Warning($"Pool '{Name}' is at its capacity of {Capacity} clones; nothing was spawned.");
            return null;
        }

        var go = clone.GameObject;
        if (parent is not null) go.Transform.SetParent(parent, false);
        else (GameObject.Scene ?? host.Scenes.Active ?? host.Scenes.Persistent).Add(go);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        clone.IsSpawned = true;
        Link(clone);
        SpawnedCount++;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Room for <paramref name="clones"/> of this pool's clones to come to life at once in play (their
    /// components' starts and callbacks), as the physics' body reserve is for their bodies.
    /// </summary>
    public void ReserveActivation(int clones)
    {
        if (Template is null) return;
        // a clone is its template's components and the pool's marker
        Template.GetComponentsInChildren(_sampleComponents, includeInactive: true);
        var marker = Template.GetComponent<PooledClone>() is null ? 1 : 0;
        RequireHost.Lifecycle.Reserve(_sampleComponents, clones, marker);
        _sampleComponents.Clear();
    }

    private readonly List<Component> _sampleComponents = new();

    /// <summary>Deactivates a spawned clone at once and keeps it for reuse.</summary>
    public bool Despawn(GameObject clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        var marker = clone.GetComponent<PooledClone>();
        if (marker is null || marker.Pool != this)
        {
            LogOf(clone)?.Error($"Pool '{Name}' cannot despawn '{clone.Name}': it is not one of its clones.");
            return false;
        }
        if (!marker.IsSpawned)
        {
            LogOf(clone)?.Warning($"Pool '{Name}' was asked to despawn '{clone.Name}', which is already idle.");
            return false;
        }
        if (GameObject.IsDestroyed)
        {
            // nowhere to keep it
            Forget(marker);
            clone.Destroy();
            return true;
        }
        Unlink(marker);
        SpawnedCount--;
        marker.IsSpawned = false;
        clone.SetActive(false);
        clone.Transform.SetParent(Transform, false);
        _idle.Add(marker);
        return true;
    }

    /// <summary>Makes idle clones until the pool holds <see cref="PreloadCount"/> (or reaches its capacity).</summary>
    public void PreloadAll()
    {
        while (TotalCount < PreloadCount && AddIdleClone()) { }
    }

    /// <summary>Makes one more idle clone; false at capacity.</summary>
    public bool AddIdleClone()
    {
        _ = RequireHost;
        if (!CanGrow) return false;
        _idle.Add(MakeClone());
        return true;
    }

    /// <summary>A clone was destroyed: it no longer counts.</summary>
    internal void Forget(PooledClone clone)
    {
        if (clone.Pool != this) return;
        if (clone.IsSpawned)
        {
            Unlink(clone);
            SpawnedCount--;
            clone.IsSpawned = false;
        }
        else _idle.Remove(clone);
        clone.Pool = null;
    }

    private PooledClone MakeClone()
    {
        if (Template is null) throw new InvalidOperationException($"Pool '{Name}' has no template to clone.");
        var go = RequireHost.Cloner.Clone(Template);
        go.SetActive(false);
        var marker = go.GetComponent<PooledClone>() ?? go.AddComponent<PooledClone>();
        marker.Pool = this;
        go.Transform.SetParent(Transform, false);
        // so the first spawn in play makes no shapes and does no reflection
        RequireHost.PrepareForActivation(go);
        return marker;
    }

    private PooledClone? TakeIdle()
    {
        while (_idle.Count > 0)
        {
            var m = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            if (IsGone(m)) { m.Pool = null; continue; } // destroyed before it was ever awake
            return m;
        }
        return null;
    }

    private PooledClone? TakeOldest()
    {
        while (_oldest is { } m)
        {
            Unlink(m);
            SpawnedCount--;
            m.IsSpawned = false;
            if (IsGone(m)) { m.Pool = null; continue; }
            m.GameObject.SetActive(false); // a recycled clone is disabled and enabled again like a fresh spawn
            return m;
        }
        return null;
    }

    private static bool IsGone(PooledClone m) => m.IsDestroyed || m.GameObject.IsDestroyed || m.GameObject.IsMarkedForDestroy;

    private void Link(PooledClone m)
    {
        m.Older = _newest;
        m.Newer = null;
        if (_newest is not null) _newest.Newer = m;
        else _oldest = m;
        _newest = m;
    }

    private void Unlink(PooledClone m)
    {
        if (m.Older is not null) m.Older.Newer = m.Newer;
        else if (_oldest == m) _oldest = m.Newer;
        if (m.Newer is not null) m.Newer.Older = m.Older;
        else if (_newest == m) _newest = m.Older;
        m.Older = null;
        m.Newer = null;
    }

    private Logging.Logger? LogOf(GameObject clone) => (Host ?? GameObject.LastHost ?? clone.Host)?.Log;
}
