namespace KORVEN.Engine.Services.Recording;

/// <summary>Keeps every call in memory, in order, for tests to read.</summary>
public sealed class RecordingProgressionAnalytics : IProgressionAnalytics
{
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public List<ProgressionRecord> Progressions { get; } = new();
    public List<string> DesignEvents { get; } = new();

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void ProgressionEvent(ProgressionStatus status, string name, int? score = null) => Progressions.Add(new ProgressionRecord(status, name, score));

    public void DesignEvent(string name) => DesignEvents.Add(name);
}
