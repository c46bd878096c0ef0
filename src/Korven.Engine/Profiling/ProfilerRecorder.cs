namespace KORVEN.Engine.Profiling;

/// <summary>
/// Reads one named sample's totals for the last completed frame. A recorder for a name the renderer
/// has not declared is invalid and reads zero; it becomes valid if the name is declared later.
/// </summary>
public sealed class ProfilerRecorder
{
    internal long LastNanoseconds;
    internal int LastBlocks;
    internal long CurrentNanoseconds;
    internal int CurrentBlocks;

    internal ProfilerRecorder(string name) => Name = name;

    public string Name { get; }

    public bool IsValid { get; internal set; }

    /// <summary>Time spent in all blocks of this sample during the last frame.</summary>
    public long ElapsedNanoseconds => IsValid ? LastNanoseconds : 0;

    /// <summary>How many blocks of this sample ran during the last frame.</summary>
    public int SampleBlockCount => IsValid ? LastBlocks : 0;

    public override string ToString() => IsValid ? $"{Name}: {ElapsedNanoseconds} ns in {SampleBlockCount} blocks" : $"{Name}: no such sample";
}
