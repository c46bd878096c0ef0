using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;
using KORVEN.UpgradesShop;
using Xunit.Abstractions;

namespace KORVEN.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game's second level played by the autopilot from the same save, once with no coins
/// and once with coins to spend, for a few seeds: it shops on its way in, and the upgraded scoop wins
/// sooner. One play is chaotic (a ball rolls one way or the other), so the seeds' totals are compared.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class AutopilotShoppingTests
{
    private const float FrameDelta = 1f / 60f;
    private const float LevelBudgetSeconds = 400f;

    private readonly ITestOutputHelper _output;

    public AutopilotShoppingTests(ITestOutputHelper output) => _output = output;

    private static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>The last level, with every mechanic: long enough for bigger and faster scoops to pay back the trip to the shop.</summary>
    private const int PlayedLevel = 11;

    private (double Took, int[] Levels, int Coins, List<string> Bought) PlaySecondLevel(int coins, int seed)
    {
        using var run = new GameRun(seed);
        run.SeedSave(s =>
        {
            s.SetInt(SimpleSaver.LastLevelPassedKey, PlayedLevel - 1);
            s.SetInt(SimpleSaver.CoinsKey, coins);
        });
        run.Start();
        run.Host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        var mainUI = run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        run.RunUntilPlaying(PlayedLevel);
        var started = run.Host.Time.TimeAsDouble;

        var won = run.Host.RunUntil(() => mainUI.winUI.ActiveSelf, (int)(LevelBudgetSeconds / FrameDelta), FrameDelta);

        var took = run.Host.Time.TimeAsDouble - started;
        // a plain play that runs out of time counts at the full budget: the upgraded one has to beat that
        Assert.True(won || coins == 0, $"level {PlayedLevel} was not won within {LevelBudgetSeconds} s with {coins} coins to spend");
        Assert.Empty(run.Log.Messages(LogLevel.Error));
        var zone = run.Host.Scenes.FindObjectOfType<UpgradesShopTrigger>()!;
        Assert.False(zone.shopUI.IsShown);
        var bought = run.Events.Events.Select(e => e.Name).Where(n => n.StartsWith("UserBoughtUpgrade", StringComparison.Ordinal)).ToList();
        return (took, SimpleSaver.Instance!.UpgradesShopModel!.UpgradesDone!.ToArray(), SimpleSaver.Instance.Coins, bought);
    }

    [Fact]
    public void Between_levels_the_autopilot_buys_what_it_can_afford_and_wins_the_next_level_sooner()
    {
        double plainTotal = 0, shoppedTotal = 0;
        foreach (var seed in Seeds)
        {
            var plain = PlaySecondLevel(coins: 0, seed);
            var shopped = PlaySecondLevel(coins: 200, seed);
            _output.WriteLine($"seed {seed}: without upgrades {plain.Took:F1} s, after buying {string.Join(",", shopped.Levels)} {shopped.Took:F1} s");
            plainTotal += plain.Took;
            shoppedTotal += shopped.Took;

            Assert.Equal(new[] { 0, 0, 0 }, plain.Levels);
            Assert.Empty(plain.Bought);
            // cheapest first: 40, 50 and 60 of the shipped prices; the next, 90, is beyond the 50 left
            Assert.Equal(new[] { 1, 1, 1 }, shopped.Levels);
            Assert.Equal(new[] { "UserBoughtUpgrade_Type0_Level1", "UserBoughtUpgrade_Type1_Level1", "UserBoughtUpgrade_Type2_Level1" }, shopped.Bought);
        }
        _output.WriteLine($"totals: without {plainTotal:F1} s, with upgrades {shoppedTotal:F1} s (ratio {shoppedTotal / plainTotal:F2})");
        Assert.True(shoppedTotal < plainTotal, $"the upgraded plays took {shoppedTotal:F1} s in all, the plain ones {plainTotal:F1} s");
    }
}
