using System.Globalization;
using System.Text;

namespace KORVEN.Engine.Logging;

/// <summary>
/// Appends every line, with its time and level, to a log file that the player can send with a
/// bug report. A file grown past <see cref="MaxBytes"/> moves to "name.1" (older copies shift up
/// to "name.<see cref="KeptCopies"/>") so the log never fills the disk. Each line is flushed, so
/// a crash loses nothing written before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1024 * 1024;
    public const int KeptCopies = 3;

    private readonly Func<DateTime> _now;
    private StreamWriter? _writer;
    private long _bytes;

    private FileLogSink(string path, Func<DateTime> now)
    {
        Path = path;
        _now = now;
    }

    public string Path { get; }

    /// <summary>Opens (or creates) the log; null with the reason when the folder cannot hold it.</summary>
    public static FileLogSink? TryOpen(string path, out string problem, Func<DateTime>? now = null)
    {
        var sink = new FileLogSink(path, now ?? (() => DateTime.Now));
        try
        {
            sink.Open();
            problem = "";
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    private void Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes) Rotate();
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _bytes = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    private void Rotate()
    {
        for (var n = KeptCopies - 1; n >= 1; n--)
        {
            var from = $"{Path}.{n}";
            if (File.Exists(from)) File.Move(from, $"{Path}.{n + 1}", overwrite: true);
        }
        File.Move(Path, Path + ".1", overwrite: true);
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null) return;
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        var line = $"{_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{tag}] {message}";
        _writer.WriteLine(line);
        _bytes += Encoding.UTF8.GetByteCount(line) + 1;
        if (_bytes < MaxBytes) return;
        _writer.Dispose();
        _writer = null;
        try { Open(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the log stops; the game does not */ }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
