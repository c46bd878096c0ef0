/*
 * Drives the player's scoop for 180 frames through a grid of balls and checks in each frame that
 * no ball slips through the blade, is thrown up or shoots off. The joystick is tilted once and
 * stays so, while positions are judged in the scoop's own space, which keeps the checks valid when
 * it turns. At the end enough balls must have moved along, and the hard push must have been seen.
 */
using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Content.Balls;
using KORVEN.Content.Player;

namespace KORVEN.Game.Tests.Player;

/// <summary>The real scoop driven through a field of real balls on the floor.</summary>
public sealed class ScoopPushTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 0.5f)]         // straight on
    [InlineData(-2.5f, 0.6f, 0.8f, 0.5f)]  // turning first, then across the field
    [InlineData(0f, 0f, 1f, 1.5f)]         // straight on into a field that has fallen asleep
    public void Driving_through_a_field_pushes_the_balls_ahead_and_none_passes_through(float startX, float x, float y, float settle)
    {
        using var rig = new PlayerRig(new Vector3(startX, 0f, -9f));
        var balls = new List<BallC>();
        // Makes 56 balls with X from -1.2 to 1.2 and Z from -6.5 to -3.7, ahead of the scoop's
        // start at Z -9.
        for (var row = 0; row < 8; row++)
            for (var col = 0; col < 7; col++)
                balls.Add(rig.Balls.Ball(new Vector3(-1.2f + col * 0.4f, BallsContent.BallRadius, -6.5f + row * 0.4f)));
        rig.Seconds(settle); // settle on the floor
        // Only the case with 1.5 seconds has to start from sleeping balls; after 0.5 seconds their
        // state is left open.
        if (settle > 1f) Assert.All(balls, b => Assert.True(b.Rigidbody.IsSleeping, $"{b.GO.Name} at {b.GO.Transform.Position} is awake"));
        var start = balls.ToDictionary(b => b, b => b.GO.Transform.Position);

        var scoop = rig.Player.ScoopTransform;
        Assert.All(balls, b => Assert.True(scoop.InverseTransformPoint(start[b]).Z > 1f)); // all ahead of the blade
        var mostInMouth = 0;
        var hardPushSeen = false;
        rig.Tilt(new Vector2(x, y));
        for (var frame = 0; frame < 180; frame++)
        {
            rig.Frame();
            mostInMouth = Math.Max(mostInMouth, rig.Player.ScoopBallTrigger.BallsInTrigger.Count);
            hardPushSeen |= rig.Player.Animator.GetBool(StickmanAnimation.HardPush);
            foreach (var b in balls)
            {
                var p = b.GO.Transform.Position;
                var local = scoop.InverseTransformPoint(p);
                // The blade's front depends on X, so it is looked up at the ball's own X. Half a
                // radius is allowed on top of the thickness.
                var behindBlade = local.Z < ScoopMeshes.FrontZ(local.X) - ScoopMeshes.Thickness - BallsContent.BallRadius * 0.5f;
                // Balls passing the blade at its sides or above its top are not counted as having
                // gone through.
                var withinBlade = MathF.Abs(local.X) < ScoopMeshes.HalfWidth - BallsContent.BallRadius && local.Y < ScoopMeshes.Height;
                Assert.False(behindBlade && withinBlade, $"frame {frame}: a ball got through the blade at {local}");
                Assert.True(p.Y < 1f, $"frame {frame}: a ball was thrown up to {p}");
                Assert.True(b.Rigidbody.Velocity.Length() < 8f, $"frame {frame}: a ball shot off at {b.Rigidbody.Velocity.Length()}");
            }
        }
        var pushed = balls.Count(b => Vector3.Distance(b.GO.Transform.Position, start[b]) > 1.5f);
        Assert.True(pushed >= balls.Count / 2, $"only {pushed} of {balls.Count} balls were pushed along");
        Assert.True(mostInMouth >= rig.Player.ScoopBallTrigger.hardPushBallsCount, $"at most {mostInMouth} balls in the mouth");
        Assert.True(hardPushSeen);
    }
}
