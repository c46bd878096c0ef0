namespace KORVEN.Engine.Logging;

/// <summary>Receives every line the logger writes. Called on the main thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
