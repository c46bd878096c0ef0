using System.Globalization;
using System.Text;
using KORVEN.Core;
using KORVEN.Engine.Physics;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;

namespace KORVEN.Game.Tests.EndToEnd;

/// <summary>
/// Two shipped games in one process, stepped frame by frame in turn on one thread or at the same
/// time on two threads, play exactly as each plays alone: nothing one game does (its saver, its
/// physics world, its pools) reaches the other. One of them shops with saved coins, so a game reading
/// the other's save shows within the first seconds.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class SideBySideGamesTests
{
    private const int Frames = 1500;
    private const int SampleEvery = 150;

    private sealed class Play : IDisposable
    {
        private readonly GameRun _run;
        public readonly List<string> Samples = new();
        private int _frame;

        public Play(int lastLevelPassed, int coins, int seed)
        {
            _run = new GameRun(seed);
            _run.SeedSave(s =>
            {
                s.SetInt(SimpleSaver.LastLevelPassedKey, lastLevelPassed);
                s.SetInt(SimpleSaver.CoinsKey, coins);
            });
            _run.Start();
            _run.Host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        }

        public void Step()
        {
            _run.Host.Frame(1f / 60f);
            if (++_frame % SampleEvery == 0) Samples.Add(Sample());
        }

        /// <summary>Every body's pose, exactly, and the game's own save.</summary>
        private string Sample()
        {
            var s = new StringBuilder();
            foreach (var body in _run.Host.Scenes.FindObjectsOfType<Rigidbody>())
                s.Append(CultureInfo.InvariantCulture, $"{body.Position.X:R},{body.Position.Y:R},{body.Position.Z:R};");
            var saver = SimpleSaver.For(_run.Host)!;
            s.Append(CultureInfo.InvariantCulture, $"coins {saver.Coins} upgrades {string.Join(",", saver.UpgradesShopModel!.UpgradesDone!)}");
            return $"frame {_frame}: {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(s.ToString())))[..16]}";
        }

        public void Dispose() => _run.Dispose();
    }

    private static List<string> Alone(int lastLevelPassed, int coins, int seed)
    {
        using var play = new Play(lastLevelPassed, coins, seed);
        for (var i = 0; i < Frames; i++) play.Step();
        return play.Samples;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_games_in_one_process_each_play_as_they_play_alone(bool onTwoThreads)
    {
        var plain = Alone(lastLevelPassed: 1, coins: 0, seed: 12345);
        var shopping = Alone(lastLevelPassed: 0, coins: 200, seed: 1);
        Assert.NotEqual(plain, shopping);

        using var first = new Play(lastLevelPassed: 1, coins: 0, seed: 12345);
        using var second = new Play(lastLevelPassed: 0, coins: 200, seed: 1);
        if (onTwoThreads)
        {
            Exception? failed = null;
            var threads = new[] { first, second }.Select(p => new Thread(() =>
            {
                try { for (var i = 0; i < Frames; i++) p.Step(); }
                catch (Exception e) { failed = e; }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Null(failed);
        }
        else
        {
            for (var i = 0; i < Frames; i++)
            {
                first.Step();
                second.Step();
            }
        }

        Assert.Equal(plain, first.Samples);
        Assert.Equal(shopping, second.Samples);
    }
}
