using System.Runtime.InteropServices;

namespace KORVEN.Engine.Storage;

/// <summary>
/// Forces a folder's entries to disk after a rename, where the platform allows it (POSIX fsync on
/// the directory). Windows commits the rename with the file system's own journal, so there it does nothing.
/// </summary>
internal static partial class FolderFlush
{
    private const int ReadOnly = 0;

    public static void TryFlush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Open(folder, ReadOnly);
            if (fd < 0) return;
            try { _ = Fsync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no libc to ask: the rename is still atomic, only less certain to survive a power cut
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
