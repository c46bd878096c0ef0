using System.Diagnostics;

namespace KORVEN.Desktop.Tests.Support;

/// <summary>Runs the built desktop program (copied next to the tests) as a child process.</summary>
public static class DesktopProcess
{
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Korven.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Copies the program with its assets and content into <paramref name="folder"/>, so a test can break
    /// a copy without touching the one the other tests run.
    /// </summary>
    public static string CopyProgram(string folder)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("Korven", StringComparison.Ordinal) && !name.StartsWith("Korven.Desktop.Tests", StringComparison.Ordinal)
                || name is "Jitter2.dll" or "Raylib-cs.dll")
                CopyFile(file, Path.Combine(folder, name));
        }
        foreach (var sub in new[] { "Assets", "content", "runtimes" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
                CopyFile(file, Path.Combine(folder, Path.GetRelativePath(from, file)));
        return folder;

        static void CopyFile(string from, string to)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? programFolder = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = programFolder ?? AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(programFolder is null ? Assembly : Path.Combine(programFolder, "Korven.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start dotnet.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Korven {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
