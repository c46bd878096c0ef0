using System.Buffers;
using System.Text;
using System.Text.Json;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Writes one service's events: an info log line and one JSON object per line appended to a file in
/// the data folder. The file is opened at the first line and kept open until <see cref="Dispose"/>;
/// each line goes to the end of the file in one unbuffered write, so a crash loses nothing written
/// and another writer's lines are never overwritten. A file that cannot be opened or written is
/// reported once; the log lines go on and the next line tries the file again. A line after
/// <see cref="Dispose"/> opens, appends and closes, so nothing is lost and no handle is kept.
/// </summary>
internal sealed class ServiceJournal : IDisposable
{
    private readonly GameHost _host;
    private readonly string _fileName;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private FileStream? _file;
    private bool _disposed;
    private bool _reportedFailure;
    private byte[] _jsonCheck = new byte[256];

    public ServiceJournal(GameHost host, string fileName)
    {
        _host = host;
        _fileName = fileName;
        _writer = new Utf8JsonWriter(_buffer);
    }

    public string FilePath => Path.Combine(_host.DataFolder, _fileName);

    /// <summary>Whether the file is open now (between the first line and <see cref="Dispose"/>).</summary>
    public bool IsOpen => _file is not null;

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
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        _host.Log.Info(logLine);
        try
        {
            var file = _file ??= Open();
            file.Seek(0, SeekOrigin.End);
            file.Write(_buffer.WrittenSpan);
            if (_disposed) Close();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Close();
            if (_reportedFailure) return;
            _reportedFailure = true;
            _host.Log.Warning($"Could not write {_fileName} in {_host.DataFolder} ({e.Message}); its events go to the log only.");
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(_host.DataFolder);
        // no buffer: a line is in the file as soon as End returns
        return new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    public void Dispose()
    {
        _disposed = true;
        Close();
    }

    /// <summary>Whether a text is one well-formed JSON document.</summary>
    public bool IsJson(string text)
    {
        var length = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_jsonCheck.Length < length) _jsonCheck = new byte[Math.Max(length, _jsonCheck.Length * 2)];
        var bytes = _jsonCheck.AsSpan(0, Encoding.UTF8.GetBytes(text.AsSpan(), _jsonCheck.AsSpan()));
        var reader = new Utf8JsonReader(bytes);
        try
        {
            var tokens = 0;
            while (reader.Read()) tokens++;
            return tokens > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
