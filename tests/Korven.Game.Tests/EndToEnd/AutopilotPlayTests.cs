using System.Diagnostics;
using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;
using Xunit.Abstractions;

namespace KORVEN.Game.Tests.EndToEnd;

/// <summary>The shipped game, started as the window starts it, played by the autopilot from start-up through the first two levels.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class AutopilotPlayTests : IDisposable
{
    private const float FrameDelta = 1f / 60f;
    /// <summary>Simulated seconds a level may take from its start to the victory panel.</summary>
    private const float LevelBudgetSeconds = 240f;

    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _output;

    public AutopilotPlayTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_autopilot_wins_the_first_two_levels_and_the_victory_button_starts_the_next()
    {
        var wall = Stopwatch.StartNew();
        _run.Start();
        var host = _run.Host;
        host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;
        var startCoins = -1;

        for (var level = 0; level < 2; level++)
        {
            _run.RunUntilPlaying(level);
            if (level == 0) startCoins = SimpleSaver.Instance!.Coins;
            var coinsBefore = SimpleSaver.Instance!.Coins;
            var form = _run.LevelManager.Form!;
            var reward = form.holes.Sum(h => h.moneyReward);
            var started = host.Time.TimeAsDouble;
            var won = host.RunUntil(() => mainUI.winUI.ActiveSelf, (int)(LevelBudgetSeconds / FrameDelta), FrameDelta);
            var took = host.Time.TimeAsDouble - started;
            _output.WriteLine($"level {level}: won {won} after {took:F1} s simulated, {wall.Elapsed.TotalSeconds:F1} s wall so far; holes {string.Join(", ", form.holes.Select(h => $"{h.formBallTrigger.BallsInTriggerCount}/{h.ballsNeeded}"))}");
            Assert.True(won, $"level {level} was not won within {LevelBudgetSeconds} simulated seconds; errors: {string.Join(" | ", _run.Log.Messages(LogLevel.Error).Take(5))}");

            Assert.Equal(coinsBefore + reward, SimpleSaver.Instance.Coins);
            Assert.Equal(level, SimpleSaver.Instance.LastLevelPassed);
            Assert.Contains(_run.Progression.Progressions, p => p.Status == ProgressionStatus.Complete && p.Name == $"Completed_level_{level}");
            Assert.Contains($"Started_level_{level}", _run.Events.Events.Select(e => e.Name));
            Assert.Contains($"Completed_level_{level}", _run.Events.Events.Select(e => e.Name));

            var next = mainUI.winUI.GetComponentInChildren<Button>()!;
            next.Click();
        }

        _run.RunUntilPlaying(2);
        Assert.Contains($"Started_level_2", _run.Events.Events.Select(e => e.Name));
        Assert.False(mainUI.winUI.ActiveSelf);
        _output.WriteLine($"total wall {wall.Elapsed.TotalSeconds:F1} s; coins {startCoins} -> {SimpleSaver.Instance!.Coins}");
    }
}
