/*
 * Each stay callback pushes the touching body towards a centre stored in Awake, with the strength
 * taken from the settings given to Construct.
 */
using System.Numerics;
using KORVEN.Core.Settings;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls;

/// <summary>Pulls every body that stays inside towards the volume's centre; no tag is tested.</summary>
public sealed class SidesMagnet : Component
{
    private Vector3 _triggerPos;
    private SO_BallsSettings _ballsSettings = null!;

    public void Construct(SO_BallsSettings ballsSettings) => _ballsSettings = ballsSettings;

    protected override void Awake()
    {
        // Read once, so moving the volume later does not move the point of attraction.
        _triggerPos = Transform.Position;
        GameObject.Layer = RequireHost.Physics.Layers.Define("BallTrigger");
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body is null) return;
        // Normalising leaves only the direction, so HoleSideMagnetForce sets the pull whatever the
        // distance.
        var direction = ForceMath.Normalized(_triggerPos - other.GameObject.Transform.Position);
        body.AddForce(direction * _ballsSettings.HoleSideMagnetForce, ForceMode.Force);
    }
}
