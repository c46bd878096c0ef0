using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;

namespace KORVEN;

/// <summary>
/// A prop of the island dressing that balls bump into but the scoop passes: on its first frame it
/// stops its colliders from touching the colliders of its level's scoop, so a tree at the field's
/// edge never holds the scoop back or lifts it.
/// </summary>
public sealed class SolidProp : Component
{
    private readonly List<Collider> _own = new();
    private readonly List<Collider> _scoop = new();

    protected override void Start()
    {
        var level = GetComponentInParent<LevelPrefab>()?.GameObject;
        var movement = level?.GetComponentsInChildren<PlayerMovement>(includeInactive: true).FirstOrDefault();
        if (movement?.scoopRB is not { } scoop) return;
        GameObject.GetComponentsInChildren(_own, includeInactive: true);
        scoop.GameObject.GetComponentsInChildren(_scoop, includeInactive: true);
        var physics = RequireHost.Physics;
        foreach (var a in _own)
            foreach (var b in _scoop)
                physics.IgnoreCollision(a, b);
        _own.Clear();
        _scoop.Clear();
    }
}
