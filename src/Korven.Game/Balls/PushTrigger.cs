using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls;

/// <summary>Pushes the balls inside along the drawn direction every physics step.</summary>
public sealed class PushTrigger : Component
{
    public float force = 5f;
    public Transform? ForceVectorFrom;
    public Transform? ForceVectorTo;

    // room for a crowd: the list grew in play as the first balls rolled in
    private readonly List<Rigidbody> Balls = new(500);

    internal int BallCount => Balls.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Manager.BallTrigger.BallTag)) return;
        if (other.GameObject.GetComponent<Rigidbody>() is { } body) Balls.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Manager.BallTrigger.BallTag)) return;
        if (other.GameObject.GetComponent<Rigidbody>() is { } body) Balls.Remove(body);
    }

    protected override void FixedUpdate()
    {
        if (ForceVectorFrom is null || ForceVectorTo is null) return;
        for (var i = 0; i < Balls.Count; i++)
        {
            var direction = ForceMath.Normalized(ForceVectorTo.Position - ForceVectorFrom.Position);
            Balls[i].AddForce(direction * force, ForceMode.Force);
        }
    }
}
