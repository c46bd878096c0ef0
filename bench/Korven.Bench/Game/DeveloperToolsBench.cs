using System.Diagnostics;
using System.Globalization;

namespace KORVEN.Bench.Game;

/// <summary>
/// What the developer tools cost a frame of the real game (headless, 300 balls settled on level 0):
/// the tuning panel hidden or shown (its 18 rows laid out, clipped and scrolled by the UI pass) and the
/// rendering overlay off or on (counting, its GUI commands, the label once a second). The four set-ups
/// run in alternating blocks of frames in one process; figures are per frame, with the ratio to the
/// set-up with both off. Usage: tools [blocks]
/// </summary>
public static class DeveloperToolsBench
{
    private const float Dt = 1f / 60f;
    private const int FramesPerBlock = 240;

    public static int Run(string[] args)
    {
        var blocks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        using var game = new BenchGame(300);
        var host = game.Host;
        if (!host.RunUntil(() => game.Playing(0), 900, Dt))
        {
            Console.WriteLine($"tools: level 0 never started; {game.FirstError}");
            return 2;
        }
        var panel = ValuesUIDebugger.For(host)!;
        var overlay = host.Scenes.FindObjectOfType<SRPBatcherBenchmark>()!;
        var setups = new (string Name, bool Panel, bool Overlay)[]
        {
            ("both off", false, false), ("panel shown", true, false), ("overlay on", false, true), ("both on", true, true),
        };
        var ms = new double[setups.Length];
        var bytes = new long[setups.Length];
        var frames = new long[setups.Length];
        // a still field: no autopilot, balls settled, so the set-ups differ only by the tools
        host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = false;
        host.RunFrames(600, Dt);
        for (var b = 0; b < blocks; b++)
        {
            for (var s = 0; s < setups.Length; s++)
            {
                if (panel.IsActive != setups[s].Panel) panel.ToggleActive();
                overlay.m_Enable = setups[s].Overlay;
                host.RunFrames(10, Dt);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrames(FramesPerBlock, Dt);
                ms[s] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes[s] += GC.GetAllocatedBytesForCurrentThread() - allocated;
                frames[s] += FramesPerBlock;
            }
        }
        Console.WriteLine($"developer tools, 300 settled balls, {blocks} blocks of {FramesPerBlock} frames per set-up, alternating");
        Console.WriteLine("set-up          frame ms   x both off   bytes/frame");
        for (var s = 0; s < setups.Length; s++)
        {
            var mean = ms[s] / frames[s];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{setups[s].Name,-14} {mean,9:F3}   {mean / (ms[0] / frames[0]),10:F3}   {bytes[s] / (double)frames[s],11:F1}"));
        }
        if (game.Errors > 0) Console.WriteLine($"errors: {game.Errors}; first: {game.FirstError}");
        return game.Errors > 0 ? 2 : 0;
    }
}
