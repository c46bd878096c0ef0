namespace KORVEN.Engine.Services;

/// <summary>The second analytics service: named events, optionally with parameters as JSON text.</summary>
public interface IEventAnalytics
{
    void ReportEvent(string name);

    /// <summary>An event with parameters; <paramref name="jsonParameters"/> should be a JSON document.</summary>
    void ReportEvent(string name, string jsonParameters);
}
