namespace KORVEN.Testing;

/// <summary>A fresh folder under the system temp folder, removed with its content on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "korven-tests-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    /// <summary>A path inside the folder (nothing is created).</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a file still held open; left for the OS to clean */ }
        catch (UnauthorizedAccessException) { /* a test made part of it read-only */ }
    }
}
