using System.Diagnostics;
using System.Globalization;

namespace KORVEN.Bench.Game;

/// <summary>
/// The real game, headless, played by the autopilot with the field stocked to each asked ball count:
/// 1. whole levels from their start to the victory panel, then the next-level press and the change:
///    frame time (mean, p95, max, frames over 25 ms), physics time and bytes allocated per frame on
///    the main thread over every frame of play (spawns, hole entries and closes, the level end), ours
///    apart from what Jitter2 allocates inside its own step (its pools growing; 0 on older engines);
/// 2. the same scene copied into a bare Jitter2 world 3 s after the field is full, both stepped in alternating
///    blocks up to the win: our physics step (simulation, triggers, callbacks) against the raw World.Step.
/// With --window-physics the game steps physics as the window does in live play. --seed N plays another
/// seed (12345 by default). Each frame of play over 25 ms (or --spikes MS) is printed with its split:
/// Jitter2's phases of its slowest step, our layer around the step, triggers, the rest of the frame,
/// any garbage collection that ran in it, and with --jit the methods the runtime compiled during it.
/// Usage: game [balls ...] [--levels N] [--seconds S] [--seed N] [--spikes MS] [--jit] [--raw-only] [--play-only] [--window-physics]
/// </summary>
public static class GameFrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        var levels = 2;
        var seconds = 240f;
        var raw = true;
        var play = true;
        var window = false;
        var seed = 12345;
        var spikes = 25.0;
        var jit = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--raw-only": play = false; break;
                case "--play-only": raw = false; break;
                case "--window-physics": window = true; break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--spikes": spikes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--jit": jit = true; break;
                default: counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
            }
        }
        if (counts.Count == 0) counts.AddRange(new[] { 300, 2000 });
        var failed = false;
        foreach (var n in counts)
        {
            if (play) failed |= !Play(n, n >= 1000 ? 1 : levels, n >= 1000 ? Math.Min(seconds, 40f) : seconds, window, seed, spikes, jit);
            if (raw) failed |= !Raw(n, window, seed);
        }
        return failed ? 2 : 0;
    }

    private static bool Play(int balls, int levels, float budget, bool window, int seed, double spikes, bool jit)
    {
        using var game = new BenchGame(balls, seed: seed, windowPhysics: window);
        using var sampler = new AllocationSampler();
        using var probe = new SpikeProbe(game, "play", spikes, jit);
        using var changeProbe = new SpikeProbe(game, "level change", spikes, jit: false);
        var host = game.Host;
        if (!host.RunUntil(() => game.Playing(0), 900, Dt))
        {
            Console.WriteLine($"game {balls}: level 0 never started; {game.FirstError}");
            return false;
        }
        var playFrames = new Samples();
        var changeFrames = new Samples();
        var won = 0;
        for (var level = 0; level < levels; level++)
        {
            var maxFrames = (int)(budget / Dt);
            var f = 0;
            for (; f < maxFrames && !game.Won; f++)
            {
                probe.BeginFrame();
                var frame = Frame(game);
                playFrames.Add(game, frame, sampler);
                probe.EndFrame(frame.Ms, frame.PhysicsMs);
            }
            if (!game.Won) break;
            won++;
            if (level + 1 == levels) break;
            for (var i = 0; i < 36; i++) ChangeFrame(game, changeFrames, changeProbe, sampler);
            game.PressNext();
            for (var i = 0; i < 900 && !game.Playing(level + 1); i++) ChangeFrame(game, changeFrames, changeProbe, sampler);
        }
        var field = host.Scenes.FindObjectsOfType<KORVEN.Balls.Manager.BallsManager>().Sum(m => m.BallOnFieldCount);
        Console.WriteLine($"game{(window ? " (window physics)" : "")}, seed {seed}, {balls} balls asked on the field ({field} at the end): {won} of {levels} level(s) won in {playFrames.Count * Dt:F0} s of play; errors {game.Errors}{(game.FirstError is { } e ? ": " + e : "")}; dynamic PGO {(DynamicPgo() ? "on" : "off")}");
        Console.WriteLine($"  {"",-14} {"frames",7} {"mean ms",8} {"p95 ms",8} {"max ms",8} {">25 ms",7} {"physics ms",10} {"our B/frame",12} {"max bytes",10} {"Jitter2 B/f",12}");
        playFrames.Print("play");
        changeFrames.Print("level change");
        playFrames.PrintWorst();
        probe.Print();
        changeProbe.Print();
        Console.WriteLine($"  allocation samples over the run (about 100 KB each): {sampler.Totals(10)}");
        return game.Errors == 0;
    }

    // the runtime's setting as this process got it: the environment overrides the app's runtimeconfig
    private static bool DynamicPgo()
    {
        var set = System.Environment.GetEnvironmentVariable("DOTNET_TieredPGO") ?? System.Environment.GetEnvironmentVariable("COMPlus_TieredPGO");
        if (set is not null) return set.Trim() != "0";
        return AppContext.GetData("System.Runtime.TieredPGO") is not (false or "false" or "False");
    }

    // bytes allocated inside Jitter2's own step (read by reflection: older engines do not count them)
    private static readonly System.Reflection.PropertyInfo? SolverBytes =
        typeof(KORVEN.Engine.Physics.PhysicsWorld).GetProperty("SolverAllocatedBytes", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static long JitterBytes(BenchGame game) => SolverBytes is null ? 0 : (long)SolverBytes.GetValue(game.Host.Physics)!;

    private static (double Ms, double PhysicsMs, long Bytes, long JitterBytes) Frame(BenchGame game)
    {
        game.Timer.Reset();
        game.ClearFrameLog();
        var jitter = JitterBytes(game);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        game.Host.Frame(Dt);
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (ms, game.Timer.FrameTicks * 1000.0 / Stopwatch.Frequency, bytes, JitterBytes(game) - jitter);
    }

    private static void ChangeFrame(BenchGame game, Samples frames, SpikeProbe probe, AllocationSampler sampler)
    {
        probe.BeginFrame();
        var frame = Frame(game);
        frames.Add(game, frame, sampler);
        probe.EndFrame(frame.Ms, frame.PhysicsMs);
    }

    private static bool Raw(int balls, bool window, int seed)
    {
        using var game = new BenchGame(balls, seed: seed, windowPhysics: window);
        var host = game.Host;
        if (!host.RunUntil(() => game.Playing(0), 900, Dt)) return false;
        // the field fills, the dropped balls settle and the autopilot is at work; at 2000 balls the
        // level is won in under 20 s, so the blocks start once the field is full and end at the win
        host.RunUntil(() => FieldCount(host) >= balls * 0.95f, (int)(20f / Dt), Dt);
        host.RunSeconds(3f, Dt);
        using var raw = new RawCopy(host.Physics, multiThreaded: host.Options.MultiThreadedPhysics);
        var ours = 0.0;
        var rawMs = 0.0;
        var steps = 0;
        var awake = 0L;
        var blocks = 0;
        for (var block = 0; block < 8 && !game.Won; block++, blocks++)
        {
            awake += host.Physics.AwakeBodyCount;
            var blockSteps = 0;
            for (var i = 0; i < 30; i++)
            {
                var (_, physics, _, _) = Frame(game);
                ours += physics;
                blockSteps += game.Timer.FrameSteps;
            }
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < blockSteps; i++) raw.Step(host.Time.FixedDeltaTime);
            rawMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            steps += blockSteps;
        }
        Console.WriteLine($"physics step{(window ? " (window physics)" : "")}, {balls} balls asked ({raw.Bodies} bodies, {raw.Shapes} shapes copied), {steps} steps of play with a full field: ours {ours / steps:F3} ms, raw Jitter2 copy {rawMs / steps:F3} ms, ours / raw {ours / rawMs:F2}; awake dynamic bodies ours {awake / Math.Max(1, blocks)} on average, raw {raw.Awake} at the end");
        return true;
    }

    private static int FieldCount(KORVEN.Engine.Core.GameHost host) =>
        host.Scenes.FindObjectsOfType<KORVEN.Balls.Manager.BallsManager>().Sum(m => m.BallOnFieldCount);

    private sealed class Samples
    {
        private readonly List<double> _ms = new();
        // Bytes are ours: the frame's total less what Jitter2 allocated inside its own step
        private readonly List<(double Ms, long Bytes, int Frame, float Time, string Log)> _worst = new();
        private double _physics;
        private long _bytes, _maxBytes, _jitter;

        public int Count => _ms.Count;

        public void Add(BenchGame game, (double Ms, double PhysicsMs, long Bytes, long JitterBytes) f, AllocationSampler sampler)
        {
            var sampled = sampler.Take();
            var ours = f.Bytes - f.JitterBytes;
            _ms.Add(f.Ms);
            _physics += f.PhysicsMs;
            _bytes += ours;
            _jitter += f.JitterBytes;
            _maxBytes = Math.Max(_maxBytes, ours);
            if (f.Ms > 25 || ours > 0) _worst.Add((f.Ms, ours, _ms.Count, (float)game.Host.Time.TimeAsDouble, f.Ms > 25 || f.Bytes > 10000 ? game.FrameLog + (sampled.Length > 0 ? "; allocated " + sampled : "") : ""));
        }

        public void Print(string name)
        {
            if (_ms.Count == 0) return;
            var sorted = _ms.ToArray();
            Array.Sort(sorted);
            Console.WriteLine($"  {name,-14} {_ms.Count,7} {_ms.Average(),8:F3} {sorted[(int)(sorted.Length * 0.95)],8:F3} {sorted[^1],8:F1} {_ms.Count(m => m > 25),7} {_physics / _ms.Count,10:F3} {_bytes / (double)_ms.Count,12:F1} {_maxBytes,10} {_jitter / (double)_ms.Count,12:F1}");
        }

        public void PrintWorst()
        {
            var slow = _worst.Where(w => w.Ms > 25).OrderByDescending(w => w.Ms).Take(5).ToList();
            if (slow.Count > 0) Console.WriteLine("  slowest frames of play: " + string.Join(", ", slow.Select(w => $"{w.Ms:F1} ms at {w.Time:F1} s [{w.Log}]")));
            var allocating = _worst.Count(w => w.Bytes > 0);
            var heavy = _worst.Where(w => w.Bytes > 0).OrderByDescending(w => w.Bytes).Take(5).ToList();
            var sizes = _worst.Where(w => w.Bytes > 0).GroupBy(w => w.Bytes).OrderByDescending(g => g.Count()).Take(6);
            if (allocating > 0) Console.WriteLine("  commonest allocation sizes: " + string.Join(", ", sizes.Select(g => $"{g.Key} B x{g.Count()}")));
            if (heavy.Count > 0) Console.WriteLine($"  {allocating} frames of play allocated in our code; most: " + string.Join(", ", heavy.Select(w => $"{w.Bytes} B at {w.Time:F1} s [{w.Log}]")));
        }
    }
}
