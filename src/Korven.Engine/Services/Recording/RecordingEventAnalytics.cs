namespace KORVEN.Engine.Services.Recording;

/// <summary>
/// Keeps every event in memory, in order, for tests to read. The list has room for
/// <see cref="Room"/> more at start and after every level change, so play never grows it.
/// </summary>
public sealed class RecordingEventAnalytics : IEventAnalytics, IKeepsRoom
{
    /// <summary>A level reports 2-3 events and one per purchase; a player buys a handful at most.</summary>
    public const int Room = 64;

    public List<ReportedEvent> Events { get; } = new(Room);

    public void ReportEvent(string name) => Events.Add(new ReportedEvent(name, null));

    public void ReportEvent(string name, string jsonParameters) => Events.Add(new ReportedEvent(name, jsonParameters));

    void IKeepsRoom.KeepRoom() => Events.EnsureCapacity(Events.Count + Room);
}
