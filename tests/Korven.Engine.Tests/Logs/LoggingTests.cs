/*
 * Checks how a caught exception becomes a log message and how the file sink opens, writes and
 * rotates. The exception test reads the message back from a capturing sink; the file tests work in
 * a temporary folder owned by the test instance and released in Dispose.
 */
using KORVEN.Engine.Logging;
using KORVEN.Engine.Tests.Storage;

namespace KORVEN.Engine.Tests.Logs;

public sealed class LoggingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Throws and catches instead of just constructing, because an exception has no stack trace
    /// until it is thrown. The last return is never reached and only satisfies the compiler.
    /// </summary>
    private static Exception Thrown()
    {
        try { ThrowDeep(); }
        catch (Exception e) { return e; }
        return null!;
    }

    private static void ThrowDeep() => throw new InvalidOperationException("outer", new FormatException("inner cause"));

    [Fact]
    public void An_exception_line_names_the_call_the_reason_and_keeps_the_stack_trace_and_inner_cause()
    {
        var log = new Logger();
        var lines = new CaptureLogSink();
        log.AddSink(lines);

        log.Exception(Thrown(), "Update of Thing");

        var (level, message) = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("Update of Thing failed: InvalidOperationException: outer\n", message);
        Assert.Contains(nameof(ThrowDeep), message);
        Assert.Contains("FormatException: inner cause", message);
    }

    [Fact]
    public void The_log_file_keeps_every_line_and_rotates_past_its_size_keeping_three_copies()
    {
        var path = _folder.File("korven.log");
        // A fixed clock lets the whole line be compared, down to the milliseconds.
        var time = new DateTime(2026, 3, 14, 15, 9, 26, 500);
        var sink = FileLogSink.TryOpen(path, out var problem, () => time)!;
        Assert.Equal("", problem);
        sink.Write(LogLevel.Warning, "first");
        // Reads while the sink is still open, so a line must reach the file at once and the file
        // must be open for shared reading.
        Assert.Equal("2026-03-14 15:09:26.500 [warn] first\n", File.ReadAllText(path));

        var big = new string('x', 1000);
        // Five times the limit in message text alone. The current file and three copies hold about
        // four times the limit, so the oldest text has to be dropped.
        var lines = (int)(FileLogSink.MaxBytes / 1000) * 5;
        for (var i = 0; i < lines; i++) sink.Write(LogLevel.Info, big);
        sink.Dispose();

        Assert.True(new FileInfo(path).Length < FileLogSink.MaxBytes);
        for (var n = 1; n <= FileLogSink.KeptCopies; n++) Assert.True(File.Exists($"{path}.{n}"), $"copy {n}");
        Assert.False(File.Exists($"{path}.{FileLogSink.KeptCopies + 1}"));
        // A copy may pass the limit by the line that crossed it: 1000 characters plus the time and
        // level, well within 2000.
        Assert.All(Enumerable.Range(1, FileLogSink.KeptCopies), n => Assert.InRange(new FileInfo($"{path}.{n}").Length, 1, FileLogSink.MaxBytes + 2000));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_the_reason()
    {
        // An ordinary file stands where the log's folder would have to be, so opening the path
        // below it must fail.
        File.WriteAllText(_folder.File("file"), "");
        Assert.Null(FileLogSink.TryOpen(Path.Combine(_folder.File("file"), "korven.log"), out var problem));
        Assert.NotEmpty(problem);
    }
}
