namespace KORVEN.Engine.Services.Recording;

/// <summary>Keeps every event in memory, in order, for tests to read.</summary>
public sealed class RecordingEventAnalytics : IEventAnalytics
{
    public List<ReportedEvent> Events { get; } = new();

    public void ReportEvent(string name) => Events.Add(new ReportedEvent(name, null));

    public void ReportEvent(string name, string jsonParameters) => Events.Add(new ReportedEvent(name, jsonParameters));
}
