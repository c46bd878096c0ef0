using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>Writes progression and design events to the log and to progression-analytics.jsonl.</summary>
public sealed class DesktopProgressionAnalytics : IProgressionAnalytics, IDisposable
{
    public const string FileName = "progression-analytics.jsonl";

    private readonly GameHost _host;
    private readonly ServiceJournal _journal;
    private bool _warnedEarly;

    private static readonly string[] StatusNames = Enum.GetNames<ProgressionStatus>();

    // the names of the defined statuses are made once; any other value is written as its number
    private static string NameOf(ProgressionStatus status) =>
        (uint)status < (uint)StatusNames.Length ? StatusNames[(int)status] : status.ToString();

    public DesktopProgressionAnalytics(GameHost host)
    {
        _host = host;
        _journal = new ServiceJournal(host, FileName);
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            _host.Log.Warning("Progression analytics is already initialised; Initialize was ignored.");
            return;
        }
        IsInitialized = true;
        _journal.Begin("initialize");
        _journal.End("Analytics (progression): initialised.");
    }

    public void ProgressionEvent(ProgressionStatus status, string name, int? score = null)
    {
        WarnIfEarly();
        var statusName = NameOf(status);
        var w = _journal.Begin("progression");
        w.WriteString("status", statusName);
        w.WriteString("name", name);
        if (score is { } s) w.WriteNumber("score", s);
        _journal.End(score is { } sc
            ? $"Analytics (progression): {statusName} {name}, score {sc}."
            : $"Analytics (progression): {statusName} {name}.");
    }

    public void DesignEvent(string name)
    {
        WarnIfEarly();
        var w = _journal.Begin("design");
        w.WriteString("name", name);
        _journal.End($"Analytics (design): {name}.");
    }

    private void WarnIfEarly()
    {
        if (IsInitialized || _warnedEarly) return;
        _warnedEarly = true;
        _host.Log.Warning("Progression analytics got an event before Initialize; it is recorded anyway.");
    }

    /// <summary>Closes the service's file; a later call still writes its line, without keeping the file open.</summary>
    public void Dispose() => _journal.Dispose();
}
