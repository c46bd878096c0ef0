namespace KORVEN.Engine.Services.Recording;

/// <summary>
/// Keeps every call in memory, in order, for tests to read. Each list has room for
/// <see cref="Room"/> more at start and after every level change, so play never grows it.
/// </summary>
public sealed class RecordingProgressionAnalytics : IProgressionAnalytics, IKeepsRoom
{
    /// <summary>A level reports two progressions and a design event per purchase.</summary>
    public const int Room = 64;

    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public List<ProgressionRecord> Progressions { get; } = new(Room);
    public List<string> DesignEvents { get; } = new(Room);

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void ProgressionEvent(ProgressionStatus status, string name, int? score = null) => Progressions.Add(new ProgressionRecord(status, name, score));

    public void DesignEvent(string name) => DesignEvents.Add(name);

    void IKeepsRoom.KeepRoom()
    {
        Progressions.EnsureCapacity(Progressions.Count + Room);
        DesignEvents.EnsureCapacity(DesignEvents.Count + Room);
    }
}
