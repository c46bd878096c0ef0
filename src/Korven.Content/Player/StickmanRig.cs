using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Player;

/// <summary>
/// The joints of the stickman and the pose they are eased towards. The animator's states set a target
/// pose every frame; the joints follow it quickly rather than jumping, so state changes blend.
/// Angles in degrees about each joint's X axis: positive tips a limb hanging down backwards and a
/// standing torso forwards.
/// </summary>
public sealed class StickmanRig : Component
{
    /// <summary>How fast the joints catch up with a new pose, per second.</summary>
    public float followRate = 14f;

    public Transform hips = null!;
    public Transform torso = null!;
    public Transform head = null!;
    public Transform legL = null!;
    public Transform legR = null!;
    public Transform kneeL = null!;
    public Transform kneeR = null!;
    public Transform shoulderL = null!;
    public Transform shoulderR = null!;
    public Transform elbowL = null!;
    public Transform elbowR = null!;

    private StickmanPose _current;
    private StickmanPose _target;
    private bool _hasPose;
    private Vector3 _hipsRest;

    public StickmanPose Target => _target;

    /// <summary>Sets the pose to ease towards this frame.</summary>
    public void Aim(in StickmanPose pose)
    {
        _target = pose;
        if (!_hasPose) Apply(pose);
    }

    protected override void Awake() => _hipsRest = hips.LocalPosition;

    protected override void LateUpdate()
    {
        if (!_hasPose) return;
        var k = 1f - MathF.Exp(-followRate * Time.DeltaTime);
        Apply(StickmanPose.Lerp(_current, _target, k));
    }

    private void Apply(in StickmanPose p)
    {
        _current = p;
        _hasPose = true;
        hips.LocalPosition = _hipsRest + new Vector3(0f, p.HipsDrop, 0f);
        hips.LocalRotation = Rot(0f, p.Sway);
        torso.LocalRotation = Rot(p.Lean, 0f);
        head.LocalRotation = Rot(-p.Lean * 0.6f, 0f);
        legL.LocalRotation = Rot(p.LegL, 0f);
        legR.LocalRotation = Rot(p.LegR, 0f);
        kneeL.LocalRotation = Rot(p.KneeL, 0f);
        kneeR.LocalRotation = Rot(p.KneeR, 0f);
        shoulderL.LocalRotation = Rot(p.ArmL, 0f);
        shoulderR.LocalRotation = Rot(p.ArmR, 0f);
        elbowL.LocalRotation = Rot(p.Elbow, 0f);
        elbowR.LocalRotation = Rot(p.Elbow, 0f);
    }

    private static Quaternion Rot(float pitch, float roll) => EulerMath.FromEuler(pitch, 0f, roll);

}
