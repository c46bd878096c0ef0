/*
 * Checks the ball content against what the game needs of it: a template that can be cloned and
 * tracked, and spawn zones that fit the island. The first test goes through BallsFixture, where
 * StartLevel must run first because it creates the Manager used for tracking; the second only
 * reads constants and zone data.
 */
using KORVEN.Balls.Manager;
using KORVEN.Content;
using KORVEN.Content.Balls;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Game.Tests.Balls;

public sealed class BallContentTests
{
    [Fact]
    public void A_spawned_ball_template_is_tracked_with_everything_on_its_root_and_no_burst_on_spawn()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var template = BallsContent.BuildBall();
        var clone = f.Host.Instantiate(template, new System.Numerics.Vector3(0, 3, 0), System.Numerics.Quaternion.Identity, f.LevelRoot.Transform);
        var ballC = f.Manager.Track(clone, true)!;
        Assert.NotNull(ballC);
        Assert.Same(clone.GetComponent<Rigidbody>(), ballC.Rigidbody);
        Assert.IsType<SphereCollider>(ballC.Collider);
        Assert.IsType<MeshRenderer>(ballC.Renderer);
        Assert.NotNull(ballC.ParticleSystem);
        // The frames give the clone time to start, so a particle system that plays by itself on
        // spawn would be caught.
        f.Host.RunFrames(2);
        Assert.False(ballC.ParticleSystem.IsPlaying);
        Assert.Equal(BallTrigger.BallTag, clone.Tag);
    }

    [Fact]
    public void The_island_spawn_zones_lie_on_the_island_and_hold_area()
    {
        // The island is centred on the origin, so each edge of a zone, centre plus or minus half
        // its size, must lie within half the island's width or length. Touching the border is
        // allowed.
        foreach (var (center, size) in BallsContent.IslandSpawnZones)
        {
            Assert.True(size.X * size.Z > 0);
            Assert.InRange(center.X - size.X / 2, -MainSceneBuilder.IslandWidth / 2, MainSceneBuilder.IslandWidth / 2);
            Assert.InRange(center.X + size.X / 2, -MainSceneBuilder.IslandWidth / 2, MainSceneBuilder.IslandWidth / 2);
            Assert.InRange(center.Z - size.Z / 2, -MainSceneBuilder.IslandLength / 2, MainSceneBuilder.IslandLength / 2);
            Assert.InRange(center.Z + size.Z / 2, -MainSceneBuilder.IslandLength / 2, MainSceneBuilder.IslandLength / 2);
        }
    }
}
