/*
 * Builds the state machine that picks which pose cycle the stickman plays. Controller declares the
 * parameters, adds the states, gives each a callback and then links them with transitions. While a
 * state plays, its callback asks StickmanPoses for the pose at cycle position t and passes it
 * through Aim to the rig, which does the easing itself. The callbacks capture no stickman: they
 * find the rig through the animator they are given.
 */
using KORVEN.Engine.Animation;
using KORVEN.Player;

namespace KORVEN.Content.Player;

/// <summary>
/// The stickman's controller: "Idle", "Push" (pushing walk), "Run", "HardPush" and "Riding", driven by
/// the bools "Moving", "HardPush" and "RunsFast", the float "SpeedMultiplier" (the pace of the moving
/// states) and the trigger "OnScooter", which leads to "Riding" from anywhere for good.
/// Each state poses the stickman's <see cref="StickmanRig"/> along its cycle.
/// </summary>
public static class StickmanAnimation
{
    // the parameters are the ones the player's animation feeds
    public const string Moving = PlayerMoveAnimation.MovingBool;
    public const string HardPush = PlayerMoveAnimation.HardPushBool;
    public const string RunsFast = PlayerMoveAnimation.RunsFastBool;
    public const string SpeedMultiplier = PlayerMoveAnimation.SpeedMultiplierFloat;

    public const string IdleState = "Idle";
    public const string PushState = "Push";
    public const string RunState = "Run";
    public const string HardPushState = "HardPush";
    public const string RidingState = "Riding";

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Stickman");
        c.AddBool(Moving);
        c.AddBool(HardPush);
        c.AddBool(RunsFast);
        // Starts at 1, so the moving states play at their own pace until a value is fed in.
        c.AddFloat(SpeedMultiplier, 1f);
        c.AddTrigger(PlayerMoveAnimation.OnScooterTrigger);

        // Idle takes no speed parameter, so the breathing does not follow the walking pace.
        var idle = c.AddState(IdleState, 2.4f, loop: true);
        var push = c.AddState(PushState, 0.8f, loop: true).WithSpeedParameter(SpeedMultiplier);
        var run = c.AddState(RunState, 0.62f, loop: true).WithSpeedParameter(SpeedMultiplier);
        var hard = c.AddState(HardPushState, 1.2f, loop: true).WithSpeedParameter(SpeedMultiplier);
        var riding = c.AddState(RidingState, 1.6f, loop: true).WithSpeedParameter(SpeedMultiplier);

        idle.Animate = (a, t) => Aim(a, StickmanPoses.Idle(t));
        push.Animate = (a, t) => Aim(a, StickmanPoses.Push(t));
        run.Animate = (a, t) => Aim(a, StickmanPoses.Run(t));
        hard.Animate = (a, t) => Aim(a, StickmanPoses.HardPush(t));
        riding.Animate = (a, t) => Aim(a, StickmanPoses.Riding(t));

        // No transition is added from riding, which is what makes it final.
        c.AddAnyStateTransition(riding).WhenTrigger(PlayerMoveAnimation.OnScooterTrigger);

        // With Moving and HardPush both set, the conditions for hard and for push both hold. The
        // narrower transitions therefore come before the plain Moving one; keep that order when
        // adding a state.
        idle.AddTransition(hard).When(Moving, AnimatorConditionMode.If).When(HardPush, AnimatorConditionMode.If);
        idle.AddTransition(run).When(Moving, AnimatorConditionMode.If).When(RunsFast, AnimatorConditionMode.If);
        idle.AddTransition(push).When(Moving, AnimatorConditionMode.If);

        push.AddTransition(idle).When(Moving, AnimatorConditionMode.IfNot);
        push.AddTransition(hard).When(HardPush, AnimatorConditionMode.If);
        push.AddTransition(run).When(RunsFast, AnimatorConditionMode.If);

        run.AddTransition(idle).When(Moving, AnimatorConditionMode.IfNot);
        run.AddTransition(hard).When(HardPush, AnimatorConditionMode.If);
        run.AddTransition(push).When(RunsFast, AnimatorConditionMode.IfNot);

        hard.AddTransition(idle).When(Moving, AnimatorConditionMode.IfNot);
        // When HardPush clears while RunsFast is set, this transition and the next both match, so
        // run stands first.
        hard.AddTransition(run).When(HardPush, AnimatorConditionMode.IfNot).When(RunsFast, AnimatorConditionMode.If);
        hard.AddTransition(push).When(HardPush, AnimatorConditionMode.IfNot);
        return c;
    }

    /// <summary>
    /// Hands the pose to the rig beside the animator; without a rig the pose is dropped.
    /// </summary>
    private static void Aim(Animator animator, in StickmanPose pose)
    {
        if (animator.GetComponent<StickmanRig>() is { } rig) rig.Aim(pose);
    }
}
