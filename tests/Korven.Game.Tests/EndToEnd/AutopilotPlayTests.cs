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
/// step: the first two levels from start-up to the victory panel and on, and the third level with its bomb.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class AutopilotPlayTests : IDisposable
{
    private const float FrameDelta = 1f / 60f;
    /// <summary>Simulated seconds a level may take from its start to the victory panel.</summary>
    private const float LevelBudgetSeconds = 240f;
    /// <summary>The third level asks for three times the balls, two of its colours through the volumes.</summary>
    private const float ThirdLevelBudgetSeconds = 480f;

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public AutopilotPlayTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    private UI_MainUI StartWithAutopilot()
    {
        _run.Start();
        _run.Host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        return _run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
    }

    private bool PlayToVictory(UI_MainUI mainUI, float budget, out double took)
    {
        var host = _run.Host;
        var started = host.Time.TimeAsDouble;
        var won = host.RunUntil(() => mainUI.winUI.ActiveSelf, (int)(budget / FrameDelta), FrameDelta);
        took = host.Time.TimeAsDouble - started;
        return won;
    }

    private string Holes(Form form) => string.Join(", ", form.holes.Select(h => $"{h.formBallTrigger.BallsInTriggerCount}/{h.ballsNeeded}"));

    private string Errors => string.Join(" | ", _run.Log.Messages(LogLevel.Error).Take(5));

    [Fact]
    public void The_autopilot_wins_the_first_two_levels_and_the_victory_button_starts_the_next()
    {
        var wall = Stopwatch.StartNew();
        var mainUI = StartWithAutopilot();
        var island = _run.Host.Scenes.Active!.Container!.Resolve<Renderer>(SceneContextMainInstaller.IslandRendererId).Material!;
        var events = _run.Events.Events;

        for (var level = 0; level < 2; level++)
        {
            _run.RunUntilPlaying(level);
            Assert.Equal(Palette.Grass, island.GetColor(Environment.BaseColorProperty));
            var coinsBefore = SimpleSaver.Instance!.Coins;
            var model = SimpleSaver.Instance.UpgradesShopModel!;
            var levelsBefore = model.UpgradesDone!.ToArray();
            var form = _run.LevelManager.Form!;
            var reward = form.holes.Sum(h => h.moneyReward);

            var won = PlayToVictory(mainUI, LevelBudgetSeconds, out var took);
            _output.WriteLine($"level {level}: won {won} after {took:F1} s simulated, {wall.Elapsed.TotalSeconds:F1} s wall so far; holes {Holes(form)}");
            Assert.True(won, $"level {level} was not won within {LevelBudgetSeconds} simulated seconds; holes {Holes(form)}; errors: {Errors}");

            // what the autopilot spent in the shop on its way in
            var spent = levelsBefore.Select((l, id) => model.Prices![id].Skip(l).Take(model.UpgradesDone![id] - l).Sum()).Sum();
            Assert.Equal(coinsBefore + reward - spent, SimpleSaver.Instance.Coins);
            Assert.Equal(level, SimpleSaver.Instance.LastLevelPassed);
            Assert.Contains(_run.Progression.Progressions, p => p.Status == ProgressionStatus.Complete && p.Name == $"Completed_level_{level}");
            Assert.Equal(new[] { $"Started_level_{level}", $"Completed_level_{level}" }, events.Select(e => e.Name).Where(n => !n.StartsWith("UserBoughtUpgrade", StringComparison.Ordinal)).TakeLast(2));
            // the panel comes 1.5 s into the island's 2 s repaint
            _run.Host.RunSeconds(0.6f, FrameDelta);
            Assert.Equal(_run.Content.BasicSettings.GameLevels[level].IslandColor, island.GetColor(Environment.BaseColorProperty));
            // the autopilot let go before the form drove the scoop off, and took nothing back after it
            Assert.False(_run.LevelManager.LevelContainer!.Resolve<PlayerInput>().OverwriteInput);

            mainUI.winUI.GetComponentInChildren<Button>()!.Click();
        }

        _run.RunUntilPlaying(2);
        Assert.Equal("Started_level_2", events[^1].Name);
        Assert.False(mainUI.winUI.ActiveSelf);
        Assert.Equal(Palette.Grass, island.GetColor(Environment.BaseColorProperty));
        Assert.Equal(1, SimpleSaver.Instance!.LastLevelPassed);
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
        _output.WriteLine($"total wall {wall.Elapsed.TotalSeconds:F1} s; coins {SimpleSaver.Instance.Coins}");
    }

    [Fact]
    public void The_autopilot_wins_the_third_level_whose_deep_hole_takes_one_bomb_and_refuses_the_next()
    {
        _run.SeedSave(s =>
        {
            s.SetInt(SimpleSaver.LastLevelPassedKey, 1);
            s.SetInt(SimpleSaver.CoinsKey, 0); // nothing to shop for: the level as it is designed
        });
        var mainUI = StartWithAutopilot();
        _run.RunUntilPlaying(2);
        var form = _run.LevelManager.Form!;
        var deep = form.holes[0];

        var won = PlayToVictory(mainUI, ThirdLevelBudgetSeconds, out var took);
        _output.WriteLine($"level 2: won {won} after {took:F1} s simulated; holes {Holes(form)}");
        Assert.True(won, $"level 2 was not won within {ThirdLevelBudgetSeconds} simulated seconds; holes {Holes(form)}; errors: {Errors}");

        Assert.Equal(deep.ballsInBomb, deep.formBallTrigger.ManualEnteredBalls);
        Assert.True(_run.Log.Contains(LogLevel.Info, "Bomb not spawned!"));
        Assert.Equal(2, SimpleSaver.Instance!.LastLevelPassed);
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
    }
}
