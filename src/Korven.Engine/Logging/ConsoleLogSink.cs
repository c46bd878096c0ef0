/*
 * Drops lines below a minimum level fixed at construction and tags the rest.
 */
namespace KORVEN.Engine.Logging;

/// <summary>Writes lines to standard error as "[level] message".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(LogLevel level, string message)
    {
        // Relies on the declaration order of LogLevel: a minimum of Warning drops Info and passes
        // Error.
        if (level < _minimum) return;
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
