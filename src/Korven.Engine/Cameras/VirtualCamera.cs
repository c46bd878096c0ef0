using System.Numerics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Cameras;

/// <summary>
/// A view the camera brain can show. Every frame in the late phase (pinned by VirtualCameraTests) an enabled
/// virtual camera works out its pose: with a follow target it moves to the target plus the offset, damped per axis;
/// with a look-at target it turns to face that point, damped; without targets it keeps its object's pose. It writes
/// the pose to its own object, then adds the shake of a camera noise on the same object to its <see cref="Output"/>
/// only. The brain shows the enabled camera of the highest priority; among equals, the one whose priority was set or
/// which was enabled last.
/// </summary>
public sealed class VirtualCamera : Component, ISlotted
{
    [DesignerSet] private int _priority = 10;
    private Vector3 _rawPosition;
    private Quaternion _rawRotation = Quaternion.Identity;
    private bool _hasPrevious;

    private int _slot = -1; // in the host's list of enabled virtual cameras

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>Order of the last priority change or enabling; breaks priority ties.</summary>
    internal long Stamp;

    public int Priority
    {
        get => _priority;
        set
        {
            _priority = value;
            if (Host is { } host) Stamp = host.GetSystem<VirtualCameraSystem>().NextStamp();
        }
    }

    public Transform? Follow { get; set; }

    /// <summary>Where the camera sits relative to the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    public FollowSpace FollowSpace { get; set; } = FollowSpace.World;

    /// <summary>Seconds per world axis to close 99% of a gap to the follow point; 0 follows rigidly.</summary>
    public Vector3 FollowDamping { get; set; } = Vector3.One;

    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to close 99% of a turn towards the look-at point; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    public LensSettings Lens { get; set; } = LensSettings.Default;

    /// <summary>Blend the brain uses when it moves to this camera, instead of its default.</summary>
    public CameraBlendDefinition? BlendIn { get; set; }

    /// <summary>The pose and lens worked out this frame, shake included.</summary>
    public CameraState Output { get; private set; } = new(Vector3.Zero, Quaternion.Identity, LensSettings.Default);

    /// <summary>The next update jumps to the targets without damping.</summary>
    public void SnapToTargets() => _hasPrevious = false;

    internal void UpdateState(float dt)
    {
        var own = Transform;
        var position = own.Position;
        var rotation = own.Rotation;

        if (Follow is { } follow)
        {
            var offset = FollowSpace == FollowSpace.Target ? Vector3.Transform(FollowOffset, follow.Rotation) : FollowOffset;
            var desired = follow.Position + offset;
            if (_hasPrevious)
            {
                var d = FollowDamping;
                var gap = desired - _rawPosition;
                position = _rawPosition + new Vector3(
                    gap.X * Damping.Factor(d.X, dt),
                    gap.Y * Damping.Factor(d.Y, dt),
                    gap.Z * Damping.Factor(d.Z, dt));
            }
            else position = desired;
        }

        if (LookAt is { } lookAt)
        {
            var direction = lookAt.Position + LookAtOffset - position;
            var desired = direction.LengthSquared() > 1e-10f
                ? EulerMath.LookRotation(direction, Vector3.UnitY)
                : (_hasPrevious ? _rawRotation : rotation);
            rotation = _hasPrevious ? Quaternion.Slerp(_rawRotation, desired, Damping.Factor(LookAtDamping, dt)) : desired;
        }

        if (Follow is not null || LookAt is not null) own.SetPositionAndRotation(position, rotation);
        _rawPosition = position;
        _rawRotation = rotation;
        _hasPrevious = true;

        if (GetComponent<CameraNoise>() is { IsActiveAndEnabled: true } noise)
        {
            noise.Advance(dt);
            position += Vector3.Transform(noise.PositionOffset, rotation);
            rotation = Quaternion.Normalize(rotation * EulerMath.FromEuler(noise.RotationOffset));
        }
        Output = new CameraState(position, rotation, Lens);
    }

    protected internal override void OnEnable()
    {
        var system = RequireHost.GetSystem<VirtualCameraSystem>();
        Stamp = system.NextStamp();
        _hasPrevious = false;
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        if ((Host ?? GameObject.LastHost) is { } host && host.TryGetSystem<VirtualCameraSystem>(out var system)) system.Remove(this);
    }

}
