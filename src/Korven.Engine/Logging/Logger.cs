namespace KORVEN.Engine.Logging;

/// <summary>
/// One logger per host. Lines carry a level and the exact message text; sinks decide how to show them.
/// A failing sink never breaks the caller.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an exception that ended one call or routine; <paramref name="where"/> names that call.
    /// The first line says what failed and why; the stack trace (and any inner exception) follows.
    /// </summary>
    public void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, $"{where} failed: {exception.GetType().Name}: {exception.Message}{Details(exception)}");

    private static string Details(Exception exception)
    {
        var details = exception.StackTrace is { Length: > 0 } trace ? "\n" + trace : "";
        if (exception.InnerException is { } inner) details += "\n ---> " + inner;
        return details;
    }

    public void Write(LogLevel level, string message)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i].Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}
