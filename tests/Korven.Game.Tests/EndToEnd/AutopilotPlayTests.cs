using System.Diagnostics;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.Services;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.Player;
using KORVEN.UI;
using Xunit.Abstractions;

namespace KORVEN.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game, started as the window starts it, played by the autopilot with a fixed frame
/// step from a fresh save: every level of the list in turn, from start-up to the victory panel,
/// the autopilot pressing its next-level button as it does in the window, and on into the list's
/// repeating part.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class AutopilotPlayTests : IDisposable
{
    private const float FrameDelta = 1f / 60f;
    /// <summary>Simulated seconds a level may take from its start to the victory panel; the designed curve keeps each under 120 s.</summary>
    private const float LevelBudgetSeconds = 240f;

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public AutopilotPlayTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    private string Holes(Form form) => string.Join(", ", form.holes.Select(h => $"{h.formBallTrigger.BallsInTriggerCount}/{h.ballsNeeded}"));

    private static IEnumerable<string> LevelEvents(IEnumerable<KORVEN.Engine.Services.Recording.ReportedEvent> events) =>
        events.Select(e => e.Name).Where(n => !n.StartsWith("UserBoughtUpgrade", StringComparison.Ordinal));

    /// <summary>Where the play stands, for a level that was not won.</summary>
    private string Where()
    {
        var level = _run.LevelManager.LevelContainer!;
        var scoop = level.Resolve<KORVEN.Engine.SceneGraph.Transform>(LevelPrefabInstaller.ScoopTransformId);
        var balls = level.Resolve<KORVEN.Balls.Manager.BallsManager>();
        var factories = _run.Host.Scenes.FindObjectsOfType<KORVEN.Factory.Factory>();
        var input = level.Resolve<PlayerInput>();
        return $"scoop at {scoop.Position} steered {input.OverwriteInputValue}; field {string.Join(", ", balls.BallsOnField.GroupBy(b => b.CurrentColor).Select(g => $"{g.Key}:{g.Count()}"))}; "
            + $"factories {string.Join(", ", factories.Select(f => $"{f.color} riding {f.RidingCount} queued {f.QueuedCount} enabled {f.Enabled}"))}; "
            + $"painted balls at {string.Join(" ", balls.BallsOnField.Where(b => b.CurrentColor != Enums.LevelColor.Unknown).Take(10).Select(b => b.GO.Transform.Position.ToString("F1", null)))}";
    }

    private string Errors => string.Join(" | ", _run.Log.Messages(LogLevel.Error).Take(5));

    [Fact]
    public void The_autopilot_wins_every_level_in_sequence_presses_on_from_each_victory_and_the_list_wraps_to_its_second_level()
    {
        var wall = Stopwatch.StartNew();
        _run.SeedSave(s => s.SetInt(SimpleSaver.CoinsKey, 0));
        _run.Start();
        var pilot = _run.Host.Scenes.FindObjectOfType<Autopilot>()!;
        pilot.Enabled = true;
        pilot.pressNextLevel = true;
        var mainUI = _run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        var island = _run.Host.Scenes.Active!.Container!.Resolve<Renderer>(SceneContextMainInstaller.IslandRendererId).Material!;
        var events = _run.Events.Events;
        var levels = _run.Content.BasicSettings.GameLevels;
        var bombs = 0;

        for (var level = 0; level < levels.Count; level++)
        {
            _run.RunUntilPlaying(level, maxFrames: 900);
            Assert.Same(levels[level], _run.Loader.CurrentLevelSO);
            Assert.Equal(Palette.Grass, island.GetColor(Environment.BaseColorProperty));
            var coinsBefore = SimpleSaver.Instance!.Coins;
            var model = SimpleSaver.Instance.UpgradesShopModel!;
            var levelsBefore = model.UpgradesDone!.ToArray();
            var form = _run.LevelManager.Form!;
            var reward = form.holes.Sum(h => h.moneyReward);

            var started = _run.Host.Time.TimeAsDouble;
            var won = _run.Host.RunUntil(() => mainUI.winUI.ActiveSelf, (int)(LevelBudgetSeconds / FrameDelta), FrameDelta);
            var took = _run.Host.Time.TimeAsDouble - started;
            _output.WriteLine($"level {level + 1} {levels[level].LevelName}: won {won} after {took:F1} s simulated, {wall.Elapsed.TotalSeconds:F1} s wall so far; holes {Holes(form)}");
            Assert.True(won, $"level {level + 1} was not won within {LevelBudgetSeconds} simulated seconds; holes {Holes(form)}; {Where()}; errors: {Errors}");

            // what the autopilot spent in the shop on its way in
            var spent = levelsBefore.Select((l, id) => model.Prices![id].Skip(l).Take(model.UpgradesDone![id] - l).Sum()).Sum();
            Assert.Equal(coinsBefore + reward - spent, SimpleSaver.Instance.Coins);
            Assert.Equal(level, SimpleSaver.Instance.LastLevelPassed);
            Assert.Contains(_run.Progression.Progressions, p => p.Status == ProgressionStatus.Complete && p.Name == $"Completed_level_{level}");
            Assert.Equal(new[] { $"Started_level_{level}", $"Completed_level_{level}" }, LevelEvents(events).TakeLast(2));
            // a hole that took bombs took whole bombs of its own size (a second one is released when balls
            // pour in fast enough to pass the next threshold before the first went off)
            foreach (var hole in form.holes.Where(h => h.formBallTrigger.ManualEnteredBalls > 0))
            {
                var manual = hole.formBallTrigger.ManualEnteredBalls;
                Assert.True(manual % hole.ballsInBomb == 0, $"{hole.Name} took {manual} balls from bombs of {hole.ballsInBomb}");
                bombs += manual / hole.ballsInBomb;
            }
            // the panel comes 1.5 s into the island's 2 s repaint
            _run.Host.RunSeconds(0.6f, FrameDelta);
            var painted = island.GetColor(Environment.BaseColorProperty);
            var wanted = levels[level].IslandColor;
            Assert.True(MathF.Abs(painted.R - wanted.R) + MathF.Abs(painted.G - wanted.G) + MathF.Abs(painted.B - wanted.B) < 1e-4f,
                $"level {level + 1}: the island is {painted}, not {wanted}");
            // the autopilot let go before the form drove the scoop off, and took nothing back after it
            Assert.False(_run.LevelManager.LevelContainer!.Resolve<PlayerInput>().OverwriteInput);
        }

        // after the last level the list repeats from its second entry
        _run.RunUntilPlaying(levels.Count, maxFrames: 900);
        Assert.Same(levels[1], _run.Loader.CurrentLevelSO);
        Assert.Equal($"Started_level_{levels.Count}", LevelEvents(events).Last());
        Assert.False(mainUI.winUI.ActiveSelf);
        Assert.True(bombs >= 3, $"the bomb levels dropped {bombs} bombs");
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
        _output.WriteLine($"total wall {wall.Elapsed.TotalSeconds:F1} s; coins {SimpleSaver.Instance!.Coins}");
    }
}
