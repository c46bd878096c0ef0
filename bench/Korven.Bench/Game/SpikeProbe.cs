/*
 * Turns slow frames of a benchmarked game into one-line cost breakdowns. The caller brackets each
 * frame with BeginFrame, which stores baselines of cumulative counters, and EndFrame, which
 * subtracts them; in between, Jitter2's PostStep event runs OnStep, which keeps the figures of the
 * costliest step. Since the baselines live in fields shared by these methods, a frame needs its
 * own BeginFrame first, on the same thread as EndFrame. Print reports the gathered lines and
 * totals after the run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using KORVEN.Engine.Physics;

namespace KORVEN.Bench.Game;

/// <summary>
/// Splits each slow frame of play: the slowest Jitter2 step of the frame by its own phases (read in its
/// PostStep, which allocates nothing), the steps' other time (our layer before and after the step,
/// trigger callbacks, fixed-step routines), the rest of the frame, the garbage collections that ran in
/// it, the main thread's own CPU time and context switches (was it working or pushed off the CPU?) and,
/// with a <see cref="JitWatch"/>, the methods the runtime compiled meanwhile. Counters an older engine
/// lacks are left out.
/// </summary>
public sealed class SpikeProbe : IDisposable
{
    /// <summary>
    /// Without the Public flag the lookup finds non-public properties only, so a counter made
    /// public would read as missing.
    /// </summary>
    private const System.Reflection.BindingFlags Internal = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
    /// <summary>
    /// The order must match the indices of Jitter2's DebugTimings, and the length sets both the
    /// size of _slowest and how many timings OnStep adds up.
    /// </summary>
    private static readonly string[] PhaseNames = { "pre", "narrow", "add arbiters", "reorder", "deactivation", "solve", "remove arbiters", "contacts", "bodies", "broad phase" };

    private readonly BenchGame _game;
    private readonly string _what;
    private readonly double _threshold;
    private readonly JitWatch? _jit;
    private readonly Func<PhysicsWorld, long>? _simulationTicks, _triggerTicks;
    private readonly double[] _slowest = new double[PhaseNames.Length];
    private readonly List<string> _lines = new();
    private double _slowestMs;
    private int _steps, _slowestSwept, _slowestContacts, _slowestAwake, _spikes, _collectingFrames;
    private double _collectingMs, _worstCollectingMs;
    private long _simulation, _triggers, _frameStart;
    private int _gen0, _gen1, _gen2;
    private TimeSpan _pause;
    private ThreadUsage _usage;

    /// <summary>
    /// The game's host must already exist, because the Jitter2 world is fetched from it here. If
    /// that property can't be read, OnStep never runs and the lines show 0 steps and no slowest
    /// step.
    /// </summary>
    public SpikeProbe(BenchGame game, string what, double threshold, bool jit)
    {
        _game = game;
        _what = what;
        _threshold = threshold;
        _jit = jit ? new JitWatch() : null;
        _simulationTicks = Ticks("SimulationTicks");
        _triggerTicks = Ticks("TriggerTicks");
        if (typeof(PhysicsWorld).GetProperty("JitterWorld", Internal)?.GetValue(game.Host.Physics) is Jitter2.World world)
            world.PostStep += _ => OnStep(world);
    }

    /// <summary>
    /// Binds the property's getter once as an open delegate that takes the PhysicsWorld, so reading
    /// a counter per frame needs no reflection call and no boxing of the long. A property that
    /// isn't there gives null, which callers read as 0.
    /// </summary>
    private static Func<PhysicsWorld, long>? Ticks(string name) =>
        typeof(PhysicsWorld).GetProperty(name, Internal)?.GetMethod is { } get
            ? (Func<PhysicsWorld, long>)Delegate.CreateDelegate(typeof(Func<PhysicsWorld, long>), get)
            : null;

    private void OnStep(Jitter2.World world)
    {
        _steps++;
        var timings = world.DebugTimings;
        var ms = 0.0;
        for (var i = 0; i < _slowest.Length; i++) ms += timings[i];
        // _slowestMs starts each frame at 0, so a step with all timings at 0 is not recorded, and
        // of two equal steps the first one stays.
        if (ms <= _slowestMs) return;
        _slowestMs = ms;
        for (var i = 0; i < _slowest.Length; i++) _slowest[i] = timings[i];
        var physics = _game.Host.Physics;
        _slowestSwept = physics.SweptBodies;
        _slowestContacts = physics.ContactCount;
        _slowestAwake = physics.AwakeBodyCount;
    }

    public void BeginFrame()
    {
        var physics = _game.Host.Physics;
        _steps = 0;
        _slowestMs = 0;
        _simulation = _simulationTicks?.Invoke(physics) ?? 0;
        _triggers = _triggerTicks?.Invoke(physics) ?? 0;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _usage = ThreadUsage.Now();
        // Taken last so that reading the baselines stays outside the span searched for compiled
        // methods.
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame(double ms, double physicsMs)
    {
        // A collection of an older generation also raises the count of generation 0, so this one
        // test catches them all. It stands before the threshold test because fast frames belong in
        // the collection totals too.
        if (GC.CollectionCount(0) != _gen0)
        {
            var pause = (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds;
            _collectingFrames++;
            _collectingMs += pause;
            _worstCollectingMs = Math.Max(_worstCollectingMs, pause);
        }
        if (ms <= _threshold) return;
        var frameEnd = Stopwatch.GetTimestamp();
        _spikes++;
        var physics = _game.Host.Physics;
        var toMs = 1000.0 / Stopwatch.Frequency;
        var simulation = ((_simulationTicks?.Invoke(physics) ?? 0) - _simulation) * toMs;
        var triggers = ((_triggerTicks?.Invoke(physics) ?? 0) - _triggers) * toMs;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"    {ms,5:F1} ms at {_game.Host.Time.TimeAsDouble,5:F1} s: physics {physicsMs:F1} in {_steps} step(s)");
        // The remainder is what neither counter covers: 12.0 ms of physics with 7.5 simulation and
        // 1.5 triggers leaves 3.0.
        if (_simulationTicks is not null) line.Append(CultureInfo.InvariantCulture, $" (Jitter2 {simulation:F1}, triggers {triggers:F1}, rest of the steps {physicsMs - simulation - triggers:F1})");
        line.Append(CultureInfo.InvariantCulture, $", rest of the frame {ms - physicsMs:F1}");
        if (_slowestMs > 0)
        {
            line.Append(CultureInfo.InvariantCulture, $"; slowest step {_slowestMs:F1} ms (awake {_slowestAwake}, contacts {_slowestContacts}, swept {_slowestSwept})");
            var first = true;
            for (var i = 0; i < _slowest.Length; i++)
            {
                if (_slowest[i] < 0.5) continue;
                line.Append(CultureInfo.InvariantCulture, $"{(first ? ":" : ",")} {PhaseNames[i]} {_slowest[i]:F1}");
                first = false;
            }
        }
        var gcs = (GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2);
        if (gcs != (0, 0, 0)) line.Append(CultureInfo.InvariantCulture, $"; GC gen0/1/2 x{gcs.Item1}/{gcs.Item2}/{gcs.Item3} pausing {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:F1} ms");
        if (ThreadUsage.Now() - _usage is { Known: true } used)
            line.Append(CultureInfo.InvariantCulture, $"; main thread on the CPU {used.CpuMs:F0} ms (to 4 ms), switched out {used.Involuntary}x, waited {used.Voluntary}x");
        if (_jit is not null) line.Append("; compiled: ").Append(_jit.CompiledBetween(_frameStart, frameEnd, 4));
        // Only the first 20 lines are kept, while _spikes goes on counting; Print compares the two
        // to say that some were not split.
        if (_lines.Count < 20) _lines.Add(line.ToString());
    }

    public void Print()
    {
        Console.WriteLine($"  frames of {_what} over {_threshold} ms: {_spikes}{(_spikes > _lines.Count ? $" (the first {_lines.Count} split)" : "")}");
        foreach (var line in _lines) Console.WriteLine(line);
        Console.WriteLine($"  frames of {_what} with a garbage collection: {_collectingFrames}, pausing {_collectingMs:F1} ms in all, at most {_worstCollectingMs:F1} ms in one");
        if (_jit is not null) Console.WriteLine("  compiled over the whole run: " + _jit.Summary());
    }

    public void Dispose() => _jit?.Dispose();

    /// <summary>The calling thread's own CPU time and context switches (Linux; unknown elsewhere).</summary>
    private readonly record struct ThreadUsage(bool Known, double CpuMs, long Voluntary, long Involuntary)
    {
        public static ThreadUsage Now()
        {
            if (!OperatingSystem.IsLinux()) return default;
            try
            {
                // User and system time are added in milliseconds: 1 s and 250,000 µs in all give
                // 1000 + 250 = 1250.
                return GetRUsage(RUsageThread, out var u) == 0
                    ? new ThreadUsage(true, (u.UserSec + u.SystemSec) * 1000.0 + (u.UserMicro + u.SystemMicro) / 1000.0, u.Voluntary, u.Involuntary)
                    : default;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
        }

        /// <summary>
        /// The difference is known only if both samples are, so a failed reading at either end
        /// drops the CPU part from the line.
        /// </summary>
        public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) =>
            new(a.Known && b.Known, a.CpuMs - b.CpuMs, a.Voluntary - b.Voluntary, a.Involuntary - b.Involuntary);

        private const int RUsageThread = 1;

        [DllImport("libc", EntryPoint = "getrusage")]
        private static extern int GetRUsage(int who, out RUsage usage);

        // struct rusage on 64-bit Linux: two timevals, then fourteen longs
        [StructLayout(LayoutKind.Sequential)]
        private struct RUsage
        {
            /// <summary>
            /// libc fills the whole struct, so fields nobody reads must stay: removing one would
            /// shift Voluntary and Involuntary and leave the buffer too short.
            /// </summary>
            public long UserSec, UserMicro, SystemSec, SystemMicro;
            public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals, Voluntary, Involuntary;
        }
    }
}
