/*
 * Declared from least to most severe, because ConsoleLogSink compares levels by value.
 */
namespace KORVEN.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
