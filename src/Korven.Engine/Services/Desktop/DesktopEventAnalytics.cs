using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Writes named events to the log and to event-analytics.jsonl. Parameter text that is JSON is kept as
/// JSON in the line; any other text is kept as a string, with a warning.
/// </summary>
public sealed class DesktopEventAnalytics : IEventAnalytics, IDisposable
{
    public const string FileName = "event-analytics.jsonl";

    private readonly GameHost _host;
    private readonly ServiceJournal _journal;

    public DesktopEventAnalytics(GameHost host)
    {
        _host = host;
        _journal = new ServiceJournal(host, FileName);
    }

    public void ReportEvent(string name)
    {
        var w = _journal.Begin("event");
        w.WriteString("name", name);
        _journal.End($"Analytics (event): {name}.");
    }

    public void ReportEvent(string name, string jsonParameters)
    {
        jsonParameters ??= "";
        var isJson = _journal.IsJson(jsonParameters);
        if (!isJson) _host.Log.Warning($"Analytics event '{name}' has parameter text that is not JSON; it is kept as text.");
        var w = _journal.Begin("event");
        w.WriteString("name", name);
        if (isJson)
        {
            w.WritePropertyName("parameters");
            w.WriteRawValue(jsonParameters);
        }
        else w.WriteString("parametersText", jsonParameters);
        _journal.End($"Analytics (event): {name} {jsonParameters}.");
    }

    /// <summary>Closes the service's file; a later call still writes its line, without keeping the file open.</summary>
    public void Dispose() => _journal.Dispose();
}
