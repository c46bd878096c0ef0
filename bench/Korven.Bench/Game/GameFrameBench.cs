using System.Diagnostics;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Core;

namespace KORVEN.Bench.Game;

/// <summary>
/// The real game, headless: start-up, the first level, then steady play. Reports the whole frame's
/// mean and p95 time and the bytes allocated per frame on the main thread after warm-up, next to
/// a bare host's frame as the floor, in one run.
/// </summary>
public static class GameFrameBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600;
        var data = Directory.CreateTempSubdirectory("korven-bench-");
        try
        {
            using var bare = new GameHost(new HostOptions { DataFolder = data.FullName });
            var floor = Measure(bare, frames);

            using var host = new GameHost(new HostOptions { DataFolder = data.FullName });
            GameBootstrap.Start(host);
            host.RunSeconds(6f); // start-up, load, the first packs of balls
            var game = Measure(host, frames);

            Console.WriteLine($"frames measured: {frames} of 1/60 s each (after warm-up)");
            Console.WriteLine($"{"",-12} {"mean ms",9} {"p95 ms",9} {"bytes/frame",12}");
            Print("bare host", floor);
            Print("game", game);
            Console.WriteLine($"game / bare host mean: {game.Mean / Math.Max(floor.Mean, 1e-9):F0}x; objects alive: {host.Scenes.FindObjectsOfType<KORVEN.Engine.SceneGraph.Component>().Count}");
            return 0;
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static (double Mean, double P95, double Bytes) Measure(GameHost host, int frames)
    {
        host.RunFrames(60);
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.95)], bytes);
    }

    private static void Print(string name, (double Mean, double P95, double Bytes) r) =>
        Console.WriteLine($"{name,-12} {r.Mean,9:F3} {r.P95,9:F3} {r.Bytes,12:F1}");
}
