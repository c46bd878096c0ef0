/*
 * Checks what a hole does with the balls that reach it. A ball of the hole's colour is listed,
 * pushed down and let through floor and form; one of another colour bursts with a splash and asks
 * for a haptic impact. Impacts are played by a loop that wakes each tenth of a second, so the
 * tests run time on before they count them. Entering and leaving are reported by direct calls.
 */
using KORVEN.Balls;
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Services;

namespace KORVEN.Game.Tests.Balls;

public sealed class HoleOpeningTests
{
    [Fact]
    public void A_wrong_coloured_ball_splashes_in_its_colour_is_removed_and_never_listed()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.LevelColor1);
        var ball = f.Ball(new Vector3(2, 1, 3), KORVEN.Enums.LevelColor.LevelColor2);
        var entered = f.Host.Time.TimeAsDouble;

        hole.ColliderEntered(ball.GO);

        Assert.Empty(hole.BallsInTrigger);
        Assert.False(ball.GO.ActiveSelf);
        Assert.Equal(0, f.Manager.BallOnFieldCount);
        // Single also proves that exactly one splash is out.
        var splash = f.Splashes.Transform.Children.Select(c => c.GameObject).Single(g => g.ActiveSelf);
        Assert.Equal(new Vector3(2, 1, 3), splash.Transform.Position);
        Assert.Equal(BallsFixture.Colors[2], splash.GetComponent<KORVEN.Engine.Particles.ParticleSystem>()!.Main.StartColor);
        // 0.12 s covers one pass of the loop, wherever in its tenth the ball came in.
        f.Host.RunSeconds(0.12f);
        var light = f.Haptics.TimesOf(HapticPattern.LightImpact);
        Assert.Single(light);
        Assert.InRange(light[0] - entered, 0, 0.1 + 1e-4);
        Assert.True(f.Log.Contains(LogLevel.Info, "BALL EXPL HAPTIC"));
    }

    [Fact]
    public void Ten_bursts_at_once_give_one_light_impact_per_tenth_until_the_requests_expire()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.LevelColor1);
        f.Host.RunSeconds(0.05f); // between two passes of the haptics loop
        var burst = f.Host.Time.TimeAsDouble;
        for (var i = 0; i < 10; i++) hole.ExplodeWrongBall(f.Ball());

        f.Host.RunSeconds(1.5f);

        var light = f.Haptics.TimesOf(HapticPattern.LightImpact).Select(t => t - burst).ToArray();
        // The ten requests stay valid for about 0.35 s; passes at 0.05, 0.15, 0.25 and 0.35 s
        // would play four of them, and the rest lapse.
        Assert.InRange(light.Length, 3, 4);
        Assert.All(light, t => Assert.InRange(t, 0, 0.35 + 1e-4));
        for (var i = 1; i < light.Length; i++) Assert.InRange(light[i] - light[i - 1], 0.1 - 1e-4, 0.1 + 0.02);
        Assert.Equal(0, hole.RequestedHaptics);
    }

    [Fact]
    public void A_closed_hole_admits_and_bursts_nothing_and_stops_pushing_down()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.Unknown);
        var admitted = f.Ball();
        hole.ColliderEntered(admitted.GO);
        admitted.Rigidbody.Velocity = Vector3.Zero;
        f.Host.RunFrames(3);
        Assert.True(admitted.Rigidbody.Velocity.Y < -0.1f);

        hole.HoleClosed = true;
        var right = f.Ball();
        var wrong = f.Ball(color: KORVEN.Enums.LevelColor.LevelColor3);
        hole.ColliderEntered(right.GO);
        hole.ColliderEntered(wrong.GO);
        // The ball stays listed after closing, so it is brought to rest again: a push still at
        // work would show as new speed.
        admitted.Rigidbody.Velocity = Vector3.Zero;
        admitted.Rigidbody.Drag = 0;
        f.Host.RunFrames(3);

        Assert.Equal(new[] { admitted }, hole.BallsInTrigger);
        Assert.True(wrong.GO.ActiveSelf);
        Assert.True(admitted.Rigidbody.Velocity.Length() < 1e-4f);
        // Half a second spans several passes of the haptics loop, so a burst requested above would
        // have been played.
        f.Host.RunSeconds(0.5f);
        Assert.Empty(f.Haptics.Played);
    }

    [Fact]
    public void An_admitted_ball_sweeps_for_3_seconds_and_passes_floor_and_form_until_it_leaves()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.Unknown);
        var ball = f.Ball();
        var physics = f.Host.Physics;

        hole.ColliderEntered(ball.GO);
        var admittedAt = f.Host.Time.TimeAsDouble;
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, ball.Rigidbody.CollisionDetection);
        Assert.True(physics.GetIgnoreCollision(ball.Collider, f.Floor));
        Assert.True(physics.GetIgnoreCollision(ball.Collider, f.Form.FormCollider!));

        // leaving and coming back within the 3 s restarts them
        f.Host.RunSeconds(2f);
        // Leaving brings both collisions back at once, not at the end of the 3 s.
        hole.ColliderLeft(ball.GO);
        Assert.False(physics.GetIgnoreCollision(ball.Collider, f.Floor));
        Assert.False(physics.GetIgnoreCollision(ball.Collider, f.Form.FormCollider!));
        hole.ColliderEntered(ball.GO);
        var readmittedAt = f.Host.Time.TimeAsDouble;
        // 3.2 s is past the end of the first sweep but only about 1.2 s into the second, so a
        // timer left from the first entry would show here.
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= admittedAt + 3.2, 600);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, ball.Rigidbody.CollisionDetection);
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= readmittedAt + 3.02, 600);
        Assert.Equal(CollisionDetectionMode.Discrete, ball.Rigidbody.CollisionDetection);
        // The sweep has ended but the ball has not left, so the floor stays ignored.
        Assert.True(physics.GetIgnoreCollision(ball.Collider, f.Floor));
    }
}
