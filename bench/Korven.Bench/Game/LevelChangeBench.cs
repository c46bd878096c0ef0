using System.Diagnostics;
using System.Globalization;

namespace KORVEN.Bench.Game;

/// <summary>
/// Level change in the real game with the loading screen's fades set to zero: from the load request
/// (the old level full of balls) through unload, load and start to the first frame of play, timed
/// as the sum and the longest of the frames it took. Levels 0 and 1 alternate; each ball count is
/// measured over several changes.
/// Usage: level-change [balls ...] [--changes N]
/// </summary>
public static class LevelChangeBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        var changes = 6;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--changes") changes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (counts.Count == 0) counts.AddRange(new[] { 150, 2000 });
        Console.WriteLine($"level change, fades zero: {"balls",6} {"changes",8} {"mean ms",8} {"max ms",8} {"longest frame",14} {"frames",7}");
        var failed = false;
        foreach (var n in counts) failed |= !Measure(n, changes);
        return failed ? 2 : 0;
    }

    private static bool Measure(int balls, int changes)
    {
        using var game = new BenchGame(balls, zeroFades: true);
        var host = game.Host;
        if (!host.RunUntil(() => game.Playing(0), 900, Dt)) return false;
        var totals = new List<double>();
        var longest = 0.0;
        var frames = 0;
        var onField = 0;
        for (var c = 0; c < changes; c++)
        {
            host.RunSeconds(4.5f, Dt); // the first packs land (the spawner drops them every 3 s)
            onField += host.Scenes.FindObjectsOfType<KORVEN.Balls.Manager.BallsManager>().Sum(m => m.BallOnFieldCount);
            var next = (c + 1) % 2;
            var total = 0.0;
            game.Loader.LoadGameLevel(next);
            for (var f = 0; f < 300; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Frame(Dt);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                total += ms;
                longest = Math.Max(longest, ms);
                frames++;
                if (game.Playing(next)) break;
            }
            if (!game.Playing(next)) { Console.WriteLine($"level {next} never started; {game.FirstError}"); return false; }
            totals.Add(total);
        }
        Console.WriteLine($"{"",26} {onField / changes,6} {changes,8} {totals.Average(),8:F1} {totals.Max(),8:F1} {longest,14:F1} {frames / (double)changes,7:F1}   errors {game.Errors}");
        return game.Errors == 0;
    }
}
