using System.Numerics;
using KORVEN.Balls;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Factory;

/// <summary>Pulls every body that stays inside towards its centre: <see cref="force"/> there, fading linearly to zero at <see cref="radius"/>.</summary>
public sealed class BallSuctionTrigger : Component
{
    public float force = 4f;
    public float radius = 3f;

    private Vector3 _triggerPoint;

    protected override void Awake() => _triggerPoint = Transform.Position;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        var position = other.GameObject.Transform.Position;
        var d = Vector3.Distance(position, _triggerPoint);
        var factor = d > radius ? 0f : 1f - d / radius;
        body.AddForce(ForceMath.Normalized(_triggerPoint - position) * factor * force, ForceMode.Force);
    }
}
