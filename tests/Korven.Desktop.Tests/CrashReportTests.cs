using KORVEN.Engine.Logging;

namespace KORVEN.Desktop.Tests;

public sealed class CrashReportTests : IDisposable
{
    private readonly TempFolder _folder = new("korven-crash-");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The exception is really thrown and caught, because .NET fills in a stack trace only on a
    /// throw.
    /// </summary>
    private static Exception Thrown()
    {
        try { Explode(); }
        catch (Exception e) { return e; }
        return null!;
    }

    private static void Explode() => throw new InvalidOperationException("the mesh cache lost a mesh");

    [Theory]
    [InlineData(true, "progress was saved")]
    [InlineData(false, "progress could not be saved")]
    public void An_escaped_exception_is_logged_with_its_trace_progress_is_saved_and_one_line_names_the_log(bool saves, string told)
    {
        var path = _folder.File("korven.log");
        var log = new Logger();
        using var file = FileLogSink.TryOpen(path, out _)!;
        log.AddSink(file);
        var saved = 0;
        var error = new StringWriter();

        var code = CrashReport.Handle(Thrown(), log, () => { saved++; return saves; }, path, error);

        Assert.Equal(70, code);
        // Saving is tried exactly once, also when it reports failure.
        Assert.Equal(1, saved);
        // The sink is still open here, so the entry must already be readable in the file before
        // the logger is closed.
        var text = File.ReadAllText(path);
        Assert.Contains("[error] The window loop failed: InvalidOperationException: the mesh cache lost a mesh", text);
        Assert.Contains(nameof(Explode), text);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(told, line);
        Assert.EndsWith(path, line.TrimEnd());
    }
}
