/*
 * Appends written lines to a list in arrival order; the queries scan it afresh on each call and
 * compare text exactly, case included.
 */
namespace KORVEN.Engine.Logging;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    /// <summary>
    /// Evaluated lazily, so lines written before enumeration starts are included, while a Write
    /// during enumeration makes it throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(LogLevel level, string message) => _lines.Any(l => l.Level == level && l.Message == message);

    public bool ContainsPart(LogLevel level, string part) => _lines.Any(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();
}
