/*
 * Checks how the movement's asked speed, the stick and the load on the scoop become animator
 * parameters and wheel spin. A PlayerRig supplies a complete player; the tests set a speed and a
 * tilt, step a few frames for the input to pass through movement to the animation, and read the
 * result. They also cover the two exceptions: speed multiplication switched off, and the scooter,
 * which freezes the bools but not the factor.
 */
using System.Numerics;
using KORVEN.Content.Player;

namespace KORVEN.Game.Tests.Player;

public sealed class PlayerMoveAnimationTests
{
    // stick length, movement speed, hard push -> "Moving", "RunsFast", "SpeedMultiplier"
    [Theory]
    [InlineData(0f, 3f, false, false, false, 0f)]
    [InlineData(1f, 3f, false, true, false, 1f)]
    [InlineData(0.5f, 3f, false, true, false, 0.5f)]
    [InlineData(1f, 3.2f, false, true, false, 3.2f / 3f)]   // at the step: still walking
    [InlineData(1f, 3.25f, false, true, true, 3.25f * 0.25f)] // just past it: running, slower strides
    [InlineData(1f, 5f, false, true, true, 1.25f)]
    [InlineData(1f, 1f, true, true, false, 2f)]             // hard push: 2 whatever the speed
    [InlineData(1f, 5f, true, true, true, 2f)]
    [InlineData(0f, 3f, true, false, false, 2f)]
    public void The_animator_follows_the_asked_speed_the_stick_and_the_load(float stick, float speed, bool hard,
        bool moving, bool runsFast, float multiplier)
    {
        using var rig = new PlayerRig(new Vector3(0f, 0f, -5f));
        var p = rig.Player;
        p.Movement.SetSpeed(speed);
        // Sets the load without placing balls: a limit of 0 is met by an empty scoop, and 1000 is
        // out of reach.
        p.ScoopBallTrigger.hardPushBallsCount = hard ? 0 : 1000;
        rig.Tilt(new Vector2(0f, stick));
        rig.Frame(3);
        var a = p.Animator;
        Assert.Equal(speed * stick, p.Movement.VirtualVelocity, 5);
        Assert.Equal(moving, a.GetBool(StickmanAnimation.Moving));
        Assert.Equal(hard, a.GetBool(StickmanAnimation.HardPush));
        Assert.Equal(runsFast, a.GetBool(StickmanAnimation.RunsFast));
        // Walking divides the asked speed by 3, so half a stick at speed 3 gives 1.5 / 3 = 0.5.
        // Running takes a quarter: 5 gives 1.25. A hard push gives 2 even with the stick centred.
        Assert.Equal(multiplier, a.GetFloat(StickmanAnimation.SpeedMultiplier), 5);
    }

    [Fact]
    public void Without_speed_multiplication_neither_the_factor_nor_the_wheels_are_written()
    {
        using var rig = new PlayerRig(new Vector3(0f, 0f, -5f));
        var p = rig.Player;
        // the level's first frame wrote both for a standing player: factor 0, wheels still
        p.Animation.allowAnimationSpeedMultiplication = false;
        p.Hoverboard.GameObject.SetActive(true);
        p.Hoverboard.SelectPair(1);
        // Wheel 2 is the first of pair 1, the pair selected above, so it would turn if the spin
        // were still written.
        var wheel = p.Hoverboard.wheels[2].Transform;
        var before = wheel.LocalRotation;
        rig.Tilt(new Vector2(0f, 1f));
        rig.Frame(5);
        // Shows that the animation is still running and that just the factor and the wheels are
        // held back.
        Assert.True(p.Animator.GetBool(StickmanAnimation.Moving));
        Assert.Equal(0f, p.Animator.GetFloat(StickmanAnimation.SpeedMultiplier));
        Assert.Equal(before, wheel.LocalRotation);
    }

    [Fact]
    public void Going_on_the_scooter_fires_once_swaps_the_handles_and_freezes_the_bools()
    {
        using var rig = new PlayerRig(new Vector3(0f, 0f, -5f));
        var p = rig.Player;
        rig.Tilt(new Vector2(0f, 1f));
        rig.Frame(3);
        Assert.Equal(StickmanAnimation.PushState, p.Animator.CurrentStateName);

        p.Animation.SetOnScooter();
        rig.Frame();
        Assert.Equal(StickmanAnimation.RidingState, p.Animator.CurrentStateName);
        // The repeated call must leave no trigger behind, as the check after the next frames
        // shows.
        p.Animation.SetOnScooter();
        rig.Frame(2);
        // a second firing would wait, set, for a transition that never comes
        Assert.False(p.Animator.GetBool("OnScooter"));
        Assert.False(p.ScoopHandleSmall.ActiveSelf);
        Assert.True(p.ScoopHandleBig.ActiveSelf);

        p.Movement.SetSpeed(6f);
        // Off the scooter, a centred stick would clear Moving, so its staying true below proves
        // the freeze.
        rig.Tilt(Vector2.Zero);
        rig.Frame(3);
        Assert.True(p.Animator.GetBool(StickmanAnimation.Moving)); // kept from before
        Assert.False(p.Animator.GetBool(StickmanAnimation.RunsFast));
        // The centred stick makes the asked speed 0, and with it the factor, whatever speed was
        // set.
        Assert.Equal(0f, p.Animator.GetFloat(StickmanAnimation.SpeedMultiplier)); // still written
        Assert.Equal(StickmanAnimation.RidingState, p.Animator.CurrentStateName);
    }

    [Fact]
    public void The_wheels_spin_with_a_quarter_of_the_asked_speed()
    {
        using var rig = new PlayerRig(new Vector3(0f, 0f, -5f));
        var p = rig.Player;
        p.Hoverboard.GameObject.SetActive(true);
        p.Hoverboard.SelectPair(0);
        p.Movement.SetSpeed(4f);
        rig.Tilt(new Vector2(0f, 1f));
        rig.Frame(3);
        var wheel = p.Hoverboard.wheels[0].Transform;
        var before = wheel.LocalRotation;
        // Measures one frame after the spin is steady. Twice the arccosine of the dot product is
        // the angle between the two rotations; the absolute value picks the shorter way round, and
        // the clamp keeps rounding above 1 from giving NaN.
        rig.Frame();
        // 180 degrees per second x (4 x 0.25) x 1/60 s
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, wheel.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(3f, turned, 2);
    }
}
