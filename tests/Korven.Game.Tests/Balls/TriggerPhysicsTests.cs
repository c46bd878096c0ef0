/*
 * Runs real physics frames so that balls enter and leave a scoop volume through collider contact
 * instead of direct calls. ScoopVolume builds the trigger while the level is being set up, and the
 * tests then wait, within a frame limit, for its ball list to change.
 */
using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Logging;

namespace KORVEN.Game.Tests.Balls;

/// <summary>The volumes fed by the physics engine's own trigger reports.</summary>
public sealed class TriggerPhysicsTests
{
    // a box trigger stands in for the scoop's mesh volume: the volume's logic is the same
    private static ScoopBallTrigger ScoopVolume(GameObject scoop, Vector3 localCenter, Vector3 size)
    {
        var go = scoop.CreateChild("ScoopBallTrigger", localCenter);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<ScoopBallTrigger>();
    }

    [Fact]
    public void A_ball_rolling_through_the_scoop_volume_takes_scoop_values_and_gets_field_values_back()
    {
        using var f = new BallsFixture();
        ScoopBallTrigger scoop = null!;
        // The box is centred at (20, 1, 0) with sides of 2, so it spans X from 19 to 21; the ball
        // starts at X 17 and rolls towards it.
        f.StartLevel(root => scoop = ScoopVolume(root.CreateChild("RealScoop", new Vector3(20, 0, 0)), new Vector3(0, 1, 0), new Vector3(2, 2, 2)));
        var ball = f.Ball(new Vector3(17, 1, 0));
        ball.Rigidbody.Drag = 0f;
        ball.Rigidbody.Velocity = new Vector3(3, 0, 0);

        Assert.True(f.Host.RunUntil(() => scoop.BallsInTrigger.Contains(ball), 120));
        Assert.Equal(f.Settings.ScoopMass, ball.Rigidbody.Mass);
        Assert.Equal(0, f.Manager.BallOnFieldCount);
        // Entering the scoop applies the scoop's own physics values, so drag and speed are set
        // again to carry the ball out the far side.
        ball.Rigidbody.Drag = 0f;
        ball.Rigidbody.Velocity = new Vector3(3, 0, 0);
        Assert.True(f.Host.RunUntil(() => !scoop.BallsInTrigger.Contains(ball), 120));
        Assert.Equal(f.Settings.FieldMass, ball.Rigidbody.Mass);
        Assert.Equal(1, f.Manager.BallOnFieldCount);
    }

    [Fact]
    public void A_ball_removed_inside_a_volume_leaves_it_quietly()
    {
        using var f = new BallsFixture();
        ScoopBallTrigger scoop = null!;
        f.StartLevel(root => scoop = ScoopVolume(root.CreateChild("RealScoop", new Vector3(20, 0, 0)), new Vector3(0, 1, 0), new Vector3(2, 2, 2)));
        // The ball starts at the centre of the volume, so it needs no speed to be reported inside.
        var ball = f.Ball(new Vector3(20, 1, 0));
        Assert.True(f.Host.RunUntil(() => scoop.BallsInTrigger.Contains(ball), 30));
        // Emptying the log here limits the error check below to what the removal causes.
        f.Log.Clear();

        f.Manager.DestroyBall(ball);
        f.Host.RunFrames(5);

        Assert.Empty(scoop.BallsInTrigger);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
