namespace KORVEN.Engine.Storage;

// Writing. Save snapshots the values on the caller's thread; the write runs there, or on one
// background writer that always takes the newest snapshot (older unwritten ones are dropped), so
// writes land in order and the latest state wins. Outcomes are published under the lock.
public sealed partial class FilePreferenceStore
{
    private readonly bool _background;
    private readonly object _gate = new();
    private byte[]? _pending;
    private bool _writing;
    private Task _writer = Task.CompletedTask;
    private PreferenceSaveResult _lastSave;

    // set when a file on disk could not be read or kept aside: a save must not overwrite it
    private volatile bool _keepAsidePending;

    /// <summary>Opens the temporary file for writing; tests replace it to interrupt or refuse a write.</summary>
    public Func<string, Stream> OpenTemporaryFile { get; set; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    public PreferenceSaveResult LastSave
    {
        get { lock (_gate) return _lastSave; }
    }

    public void Save()
    {
        var bytes = PreferencesFile.Write(_values);
        if (!_background)
        {
            Publish(Write(bytes));
            return;
        }
        lock (_gate)
        {
            _pending = bytes;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WriteLoop);
        }
    }

    public void Flush()
    {
        Task writer;
        lock (_gate) writer = _writer;
        writer.Wait();
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _writing = false;
                    return;
                }
                bytes = _pending;
                _pending = null;
            }
            Publish(Write(bytes));
        }
    }

    private void Publish(string? failure)
    {
        lock (_gate) _lastSave = _lastSave.Next(failure);
    }

    /// <summary>Writes the bytes; null when it worked, else the reason (the previous file is unchanged).</summary>
    private string? Write(byte[] bytes)
    {
        if (_keepAsidePending && !TryMoveAsideBeforeSaving(out var problem))
            return $"the unreadable file there could not be moved aside ({problem})";
        var temporary = TemporaryPath;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            using (var stream = OpenTemporaryFile(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, FilePath, overwrite: true);
            FolderFlush.TryFlush(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            return e.Message;
        }
    }

    private bool TryMoveAsideBeforeSaving(out string problem)
    {
        problem = "";
        if (!_keepAsidePending) return true;
        try
        {
            if (File.Exists(FilePath)) DamagedCopyPath = MoveAside();
            _keepAsidePending = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
