using System.Buffers;
using System.Text.Json;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Writes one service's events: an info log line and one JSON object per line appended to a file in
/// the data folder. A file that cannot be written is reported once; the log lines go on.
/// </summary>
internal sealed class ServiceJournal
{
    private readonly GameHost _host;
    private readonly string _fileName;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private bool _reportedFailure;

    public ServiceJournal(GameHost host, string fileName)
    {
        _host = host;
        _fileName = fileName;
        _writer = new Utf8JsonWriter(_buffer);
    }

    public string FilePath => Path.Combine(_host.DataFolder, _fileName);

    /// <summary>Starts a line with the wall-clock time, the frame and the kind of event; add fields, then call <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin(string kind)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("time", _host.WallClock.LocalNow);
        _writer.WriteNumber("frame", _host.Time.FrameCount);
        _writer.WriteString("kind", kind);
        return _writer;
    }

    public void End(string logLine)
    {
        _writer.WriteEndObject();
        _writer.Flush();
        _host.Log.Info(logLine);
        try
        {
            Directory.CreateDirectory(_host.DataFolder);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(_buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_reportedFailure) return;
            _reportedFailure = true;
            _host.Log.Warning($"Could not write {_fileName} in {_host.DataFolder} ({e.Message}); its events go to the log only.");
        }
    }

    /// <summary>Whether a text is one well-formed JSON document.</summary>
    public static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
