/*
 * Checks that warming up the physics world changes nothing in the play that follows: the same busy
 * scene runs once cold and once warmed up, and the ball positions must match.
 */
using System.Numerics;
using KORVEN.Engine.Physics;

namespace KORVEN.Engine.Tests.Physics;

public sealed class WarmUpTests
{
    /// <summary>Balls dropped onto a floor, each other and a wall, with a kinematic pusher going through them.</summary>
    private static Vector3[] Run(bool warmUp)
    {
        using var s = new PhysicsScene();
        // The warm-up has to come before any body is added, while the world is still empty.
        if (warmUp) s.World.WarmUp();
        s.Floor(6, 6);
        s.StaticBox(new Vector3(0, 0.5f, 2), new Vector3(6, 1, 0.2f));
        // Five layers of eight, 0.31 apart for balls 0.3 wide, so they start clear of each other:
        // ball 9 is at x = -0.69, y = 0.62.
        var balls = Enumerable.Range(0, 40).Select(i => s.Ball(new Vector3(-1 + (i % 8) * 0.31f, 0.3f + (i / 8) * 0.32f, 0), name: "B" + i)).ToList();
        var pusher = s.Box(new Vector3(0, 0.3f, -1.5f), new Vector3(2, 0.6f, 0.2f), kinematic: true);
        for (var i = 0; i < 90; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0, 0, 2f * PhysicsScene.Step));
            s.Steps(1);
        }
        return balls.Select(b => b.Position).ToArray();
    }

    [Fact]
    public void The_warm_up_leaves_the_world_empty_and_its_play_as_it_would_have_been()
    {
        var cold = Run(warmUp: false);
        var warmed = Run(warmUp: true);
        // Compared exactly, without a tolerance, since even a tiny difference would mean the
        // warm-up left something behind.
        for (var i = 0; i < cold.Length; i++)
            Assert.True(cold[i] == warmed[i], $"ball {i}: {cold[i]} cold, {warmed[i]} warmed up");
        Assert.Contains(cold, p => p.Z > 0.5f); // the pusher moved some

        using var s = new PhysicsScene();
        s.World.WarmUp();
        Assert.Equal(0, s.World.BodyCount);
        Assert.Single(s.World.JitterWorld.RigidBodies); // its null body
        Assert.Equal(0, s.World.ContactCount);
    }
}
