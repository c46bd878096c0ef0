using System.Globalization;
using System.Numerics;
using KORVEN.Engine.Physics;

namespace KORVEN.Bench.Game;

/// <summary>
/// Whether sleeping balls rest where awake ones would: the game is played headless to the given time,
/// then everything asleep is woken for a second and the bench counts how many of those balls drop
/// (a ball left hanging would fall; one perched on a pile that spreads once it moves sinks a little).
/// With --no-sleep the game plays without sleep and the balls slower than the sleep speed at that
/// time are watched instead, for the same count in a pile that never slept.
/// Usage: sleep [balls] [seconds ...] [--no-sleep]
/// </summary>
public static class SleepSettleBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var noSleep = args.Contains("--no-sleep");
        var numbers = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToList();
        var balls = numbers.Count > 0 ? (int)numbers[0] : 2000;
        var times = numbers.Count > 1 ? numbers.Skip(1).ToList() : new List<float> { 8f, 11f };
        foreach (var at in times)
        {
            using var game = new BenchGame(balls);
            var host = game.Host;
            var physics = host.Physics;
            if (noSleep) physics.AllowSleeping = false;
            if (!host.RunUntil(() => game.Playing(0), 900, Dt)) return 2;
            host.RunSeconds(at, Dt);
            var watched = host.Scenes.FindObjectsOfType<Rigidbody>()
                .Where(b => noSleep ? !b.IsKinematic && b.GameObject.CompareTag("Ball") && b.Velocity.Length() < PhysicsWorld.SleepSpeed : b.Resting)
                .ToList();
            var before = watched.Select(b => b.Position).ToArray();
            physics.AllowSleeping = false;
            host.RunSeconds(1f, Dt);
            var drops = watched.Select((b, i) => before[i].Y - b.Position.Y).ToList();
            Console.WriteLine($"{balls} balls{(noSleep ? ", no sleep" : "")}, {at:F0} s into level 1{(game.Won ? " (won)" : "")}: {watched.Count} {(noSleep ? "slow" : "asleep")}, "
                + $"then woken for 1 s: dropped more than 5 cm {drops.Count(d => d > 0.05f)}, more than 15 cm {drops.Count(d => d > 0.15f)}, most {drops.DefaultIfEmpty().Max():F3}");
        }
        return 0;
    }
}
