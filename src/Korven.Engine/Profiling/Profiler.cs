using KORVEN.Engine.Core;

namespace KORVEN.Engine.Profiling;

/// <summary>
/// Named timing samples of one host, fed by the renderer and read through recorders. The renderer
/// declares the names it reports when it attaches, then adds blocks while it draws; at the end of each
/// frame the totals become the "last frame" values every recorder reads, and counting starts again.
/// </summary>
public sealed class Profiler : HostSystem
{
    private readonly Dictionary<string, ProfilerRecorder> _byName = new(StringComparer.Ordinal);
    private readonly List<ProfilerRecorder> _all = new();

    public Profiler(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.Profiler;

    /// <summary>The recorder of a sample name; always the same instance for a name.</summary>
    public ProfilerRecorder GetRecorder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var r)) return r;
        r = new ProfilerRecorder(name);
        _byName[name] = r;
        _all.Add(r);
        return r;
    }

    /// <summary>Makes a sample name exist, so recorders of it are valid (reading zero until it is reported).</summary>
    public void DeclareSample(string name) => GetRecorder(name).IsValid = true;

    /// <summary>Adds time and blocks to a sample for the current frame; an undeclared name is declared.</summary>
    public void Record(string name, long elapsedNanoseconds, int blockCount = 1)
    {
        var r = GetRecorder(name);
        r.IsValid = true;
        Add(r, elapsedNanoseconds, blockCount);
    }

    /// <summary>Times one block of a declared or new sample until the scope is disposed.</summary>
    public ProfilerSampleScope Sample(string name)
    {
        var r = GetRecorder(name);
        r.IsValid = true;
        return new ProfilerSampleScope(this, r);
    }

    internal void Add(ProfilerRecorder recorder, long nanoseconds, int blocks)
    {
        recorder.CurrentNanoseconds += Math.Max(0, nanoseconds);
        recorder.CurrentBlocks += Math.Max(0, blocks);
    }

    protected internal override void EndOfFrame()
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            r.LastNanoseconds = r.CurrentNanoseconds;
            r.LastBlocks = r.CurrentBlocks;
            r.CurrentNanoseconds = 0;
            r.CurrentBlocks = 0;
        }
    }
}
