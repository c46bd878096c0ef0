/*
 * Plays each shipped level under real physics and checks, hole by hole, that a ball of the hole's
 * colour ends up in its collecting volume while a ball of another colour is deactivated.
 * ShippedLevels yields one index per design name found in the default content folder, so a new
 * design is covered without editing the test. Play starts the game at that index and returns the
 * form, with the spawner and ball manager resolved from the level's container. The test instance
 * owns one GameRun, which Dispose tears down.
 */
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;

namespace KORVEN.Game.Tests.Forms;

/// <summary>The shipped levels' forms under real physics: what a ball of each colour does at each hole.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class LevelContentTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    private (Form Form, BallsSpawner Spawner, BallsManager Balls) Play(int virtualLevel)
    {
        // A level is reached by saving the one before it as passed: level 3 writes 2, while level
        // 0 starts with nothing written.
        if (virtualLevel > 0) _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, virtualLevel - 1));
        _run.Start();
        _run.RunUntilPlaying(virtualLevel);
        var level = _run.LevelManager.LevelContainer!;
        return (_run.LevelManager.Form!, level.Resolve<BallsSpawner>(), level.Resolve<BallsManager>());
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        var count = KORVEN.Content.Levels.LevelDesigns.Names(KORVEN.Content.GameContent.DefaultFolder).Count;
        for (var i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_ball_rolled_onto_any_hole_of_its_colour_drops_into_that_holes_collecting_volume_and_a_wrong_one_bursts(int virtualLevel)
    {
        var (form, spawner, balls) = Play(virtualLevel);
        foreach (var hole in form.holes)
        {
            // rolled in from beside the opening at ball height, as the scoop pushes them
            var centre = hole.Transform.Position;
            var right = spawner.SpawnBall(centre + new Vector3(-1.3f, 0.16f, 0f), false);
            balls.PaintBall(right, hole.color);
            right.Rigidbody.Velocity = new Vector3(2.5f, 0f, 0f);
            // The wrong ball may have any colour but the hole's own, so Unknown serves for every
            // hole except an Unknown one, which gets LevelColor1.
            var wrongColor = hole.color == Enums.LevelColor.Unknown ? Enums.LevelColor.LevelColor1 : Enums.LevelColor.Unknown;
            var wrong = spawner.SpawnBall(centre + new Vector3(1.3f, 0.16f, 0.3f), false);
            balls.PaintBall(wrong, wrongColor);
            wrong.Rigidbody.Velocity = new Vector3(-2.5f, 0f, 0f);

            Assert.True(_run.Host.RunUntil(() => hole.formBallTrigger.BallsInTrigger.Contains(right), 240),
                $"a {hole.color} ball rolled onto '{hole.Name}' of level {virtualLevel} is at {right.GO.Transform.Position}, not in its collecting volume");
            Assert.False(wrong.GO.ActiveSelf);
            _run.Host.RunSeconds(1f);
            // at rest in the basin, below the island's floor slab
            Assert.True(right.GO.Transform.Position.Y < hole.Transform.Position.Y - 1f, $"the ball stopped at {right.GO.Transform.Position}");
            Assert.DoesNotContain(right, balls.BallsOnField);
        }
    }
}
