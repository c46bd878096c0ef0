using KORVEN.Engine.Core;

namespace KORVEN.Engine.Physics;

/// <summary>
/// Draws interpolated bodies between physics steps: in Late (before the cameras, which run later in
/// the same hook) it writes the blended pose, at the end of the frame it puts the step pose back.
/// </summary>
internal sealed class PhysicsFrameSystem : HostSystem
{
    public PhysicsFrameSystem(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.PhysicsPoses;

    protected internal override void Late(float dt) => Host.Physics.WriteDrawnPoses(Host.PhysicsStepFraction);

    protected internal override void EndOfFrame() => Host.Physics.RestoreStepPoses();
}
