using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls;

/// <summary>The volume below the island that reports balls fallen out of play.</summary>
public sealed class KillTrigger : Component
{
    public event Action<GameObject>? OnBallGotInKillTrigger;

    protected override void OnTriggerEnter(Collider other) => ColliderEntered(other.GameObject);

    internal void ColliderEntered(GameObject go)
    {
        if (go.CompareTag(Manager.BallTrigger.BallTag)) OnBallGotInKillTrigger?.Invoke(go);
    }
}
