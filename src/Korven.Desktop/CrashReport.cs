using KORVEN.Engine.Logging;

namespace KORVEN.Desktop;

/// <summary>What the program does when an exception escapes the window loop: log it with its trace, save, and say where to look.</summary>
public static class CrashReport
{
    /// <summary>Exit code of a run ended by an unexpected error (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    public static int Handle(Exception exception, Logger log, Func<bool> save, string? logPath, TextWriter error)
    {
        log.Exception(exception, "The window loop");
        var saved = false;
        try { saved = save(); }
        catch (Exception e) { log.Exception(e, "Saving after the error"); }
        var progress = saved ? "progress was saved" : "progress could not be saved";
        error.WriteLine(logPath is not null
            ? $"Korven: stopped by an unexpected error; {progress}, and the details are in {logPath}"
            : $"Korven: stopped by an unexpected error; {progress}, and the details are above.");
        return ExitCode;
    }
}
