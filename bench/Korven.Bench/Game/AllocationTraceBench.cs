using System.Globalization;
using System.Text;
using KORVEN.Engine.Profiling;

namespace KORVEN.Bench.Game;

/// <summary>
/// Where play allocates: the real game played by the autopilot as in <see cref="GameFrameBench"/>,
/// with the host's allocation trace on. Every frame of play that allocated on the main thread outside
/// Jitter2's own step is printed with its time and the calls that allocated in it (innermost first,
/// outer calls indented less), then a table of the calls that allocated most over the run. Level changes are
/// left out: they run behind the fade. Bytes inside our calls into Jitter2 that only its island and list
/// bookkeeping allocates (traced as <see cref="KORVEN.Engine.Physics.PhysicsWorld.JitterBookkeeping"/>) are
/// shown but counted apart, like its own step. Not part of compare.sh: older engines have no trace.
/// Usage: alloc [balls] [--levels N] [--quiet]   (--quiet prints only the table)
/// </summary>
public static class AllocationTraceBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var balls = 300;
        var levels = 2;
        var quiet = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quiet": quiet = true; break;
                default: balls = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        using var game = new BenchGame(balls);
        var host = game.Host;
        var trace = host.AllocationTrace;
        if (!host.RunUntil(() => game.Playing(0), 900, Dt))
        {
            Console.WriteLine($"alloc {balls}: level 0 never started; {game.FirstError}");
            return 2;
        }
        var totals = new Dictionary<string, (long Bytes, int Frames)>();
        var frames = 0;
        var allocating = 0;
        long ours = 0;
        long jitterCalls = 0;
        var jitterFrames = 0;
        for (var level = 0; level < levels; level++)
        {
            for (var f = 0; f < (int)(240f / Dt) && !game.Won; f++)
            {
                trace.Clear();
                trace.Enabled = true;
                var jitter = host.Physics.SolverAllocatedBytes;
                var collections = GC.CollectionCount(0);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Frame(Dt);
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (host.Physics.SolverAllocatedBytes - jitter);
                trace.Enabled = false;
                frames++;
                if (bytes <= 0) continue;
                var bookkeeping = 0L;
                for (var i = 0; i < trace.Count; i++)
                    if (IsBookkeeping(trace[i])) bookkeeping += trace[i].Bytes;
                bytes -= bookkeeping;
                if (bookkeeping > 0) { jitterFrames++; jitterCalls += bookkeeping; }
                if (!quiet) Console.WriteLine($"{host.Time.TimeAsDouble,7:F2} s {ms,6:F1} ms {bytes,7} B  {Calls(trace)}{(GC.CollectionCount(0) != collections ? " (a collection ran)" : "")}");
                for (var i = 0; i < trace.Count; i++)
                {
                    var own = OwnBytes(trace, i);
                    if (own <= 0) continue;
                    var key = Key(trace[i]);
                    totals.TryGetValue(key, out var t);
                    totals[key] = (t.Bytes + own, t.Frames + 1);
                }
                if (bytes <= 0) continue;
                allocating++;
                ours += bytes;
            }
            if (!game.Won) break;
            if (level + 1 == levels) break;
            for (var i = 0; i < 36; i++) host.Frame(Dt);
            game.PressNext();
            for (var i = 0; i < 900 && !game.Playing(level + 1); i++) host.Frame(Dt);
        }
        Console.WriteLine($"alloc, {balls} balls: {frames} frames of play, {allocating} allocated in our code, {ours} B in all ({ours / (double)Math.Max(1, frames):F1} B/frame); errors {game.Errors}");
        Console.WriteLine($"  inside our calls into Jitter2 (its island and list bookkeeping, \"{KORVEN.Engine.Physics.PhysicsWorld.JitterBookkeeping}\"): {jitterCalls} B in {jitterFrames} frames ({jitterCalls / (double)Math.Max(1, frames):F1} B/frame), not counted as ours");
        Console.WriteLine("  calls that allocated most (a call's bytes include the calls inside it, except Jitter2's bookkeeping):");
        foreach (var (key, t) in totals.OrderByDescending(kv => kv.Value.Bytes).Take(30))
            Console.WriteLine($"  {t.Bytes,9} B in {t.Frames,4} frames  {key}");
        return game.Errors == 0 ? 0 : 2;
    }

    private static bool IsBookkeeping(AllocationTrace.Entry e) => ReferenceEquals(e.What, KORVEN.Engine.Physics.PhysicsWorld.JitterBookkeeping);

    // records nest innermost first: the ones just before record i with a greater depth are inside it
    private static long OwnBytes(AllocationTrace trace, int i)
    {
        var e = trace[i];
        if (IsBookkeeping(e)) return e.Bytes;
        var own = e.Bytes;
        for (var j = i - 1; j >= 0 && trace[j].Depth > e.Depth; j--)
            if (IsBookkeeping(trace[j])) own -= trace[j].Bytes;
        return own;
    }

    private static string Calls(AllocationTrace trace)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < trace.Count; i++)
        {
            var e = trace[i];
            if (i > 0) sb.Append(" | ");
            sb.Append(new string('>', e.Depth)).Append(Key(e)).Append(' ').Append(e.Bytes).Append(" B");
        }
        if (trace.Dropped > 0) sb.Append($" | ({trace.Dropped} more)");
        return sb.ToString();
    }

    // a routine's body is a compiler-made type: "<IE_Packs>d__21" nested in its owner reads as "BallsSpawner.IE_Packs"
    private static string Key(AllocationTrace.Entry e) => e.Owner switch
    {
        null => e.What,
        KORVEN.Engine.SceneGraph.Component c => $"{e.What} {c.GetType().Name}",
        var o when o.GetType() is { DeclaringType: { } outer } t && t.Name.StartsWith('<') =>
            $"{e.What} {outer.Name}.{t.Name[1..t.Name.IndexOf('>')]}",
        var o => $"{e.What} {o.GetType().Name}",
    };
}
