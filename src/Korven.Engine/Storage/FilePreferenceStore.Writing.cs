namespace KORVEN.Engine.Storage;

// Writing. Save copies the values on the caller's thread; the write runs there, or on one
// background writer that always takes the newest copy (older unwritten ones are dropped), so
// writes land in order and the latest state wins. In the background the copy is a reused list of
// entries (keys and texts are immutable, so sharing them is safe) and the file's text is made on
// the writer, so a save costs the caller no allocation. Each list is owned by one side at a time:
// the caller's staging list, the pending one (under the lock), the writer's; they change hands
// only under the lock. Outcomes are published under the lock.
public sealed partial class FilePreferenceStore : IThreadPoolWorkItem
{
    private readonly bool _background;
    private readonly object _gate = new();
    private List<KeyValuePair<string, PreferenceValue>> _staging = new();
    private List<KeyValuePair<string, PreferenceValue>> _pending = new();
    private List<KeyValuePair<string, PreferenceValue>> _writing = new();
    private bool _hasPending;
    private bool _writerRunning;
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
        if (!_background)
        {
            Publish(Write(PreferencesFile.Write(_values)));
            return;
        }
        _staging.Clear();
        foreach (var entry in _values) _staging.Add(entry);
        lock (_gate)
        {
            (_staging, _pending) = (_pending, _staging);
            _hasPending = true;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        // the store is its own work item: no task or delegate per save
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Flush()
    {
        lock (_gate)
            while (_writerRunning) Monitor.Wait(_gate);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _writerRunning = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_pending, _writing) = (_writing, _pending);
                _hasPending = false;
            }
            string? failure;
            try
            {
                failure = Write(PreferencesFile.Write(_writing));
            }
            catch (Exception e)
            {
                // the writer must never die with saves still asked for; the failure is told as any other
                failure = e.Message;
            }
            Publish(failure);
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
