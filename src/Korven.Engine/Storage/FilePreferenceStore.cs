using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;

namespace KORVEN.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>, which writes
/// the whole store to a temporary file, flushes it to disk and renames it over the old file, so an
/// interrupted write leaves the previous file whole. A file that cannot be read as preferences is
/// moved aside ("prefs.json.damaged-&lt;time&gt;") with an error logged, and the store starts empty:
/// its content is never silently overwritten.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly IWallClock _clock;

    public FilePreferenceStore(string folder, Logger log, IWallClock? clock = null, string fileName = DefaultFileName)
    {
        _log = log;
        _clock = clock ?? new SystemWallClock();
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    /// <summary>A store in the host's data folder, logging to the host's logger.</summary>
    public static FilePreferenceStore ForHost(GameHost host) => new(host.DataFolder, host.Log, host.WallClock);

    public string FilePath { get; }
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where the last damaged file was moved, if one was found on opening.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>Opens the temporary file for writing; tests replace it to interrupt a write.</summary>
    internal Func<string, Stream> OpenTemporaryFile { get; set; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
        var bytes = PreferencesFile.Write(_values);
        var temporary = TemporaryPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = OpenTemporaryFile(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new IOException($"Could not save preferences to '{FilePath}' ({e.Message}); the previous file is unchanged.", e);
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        var bytes = File.ReadAllBytes(FilePath);
        if (PreferencesFile.TryRead(bytes, _values, out var problem)) return;

        _values.Clear();
        DamagedCopyPath = MoveAside();
        _log.Error($"Preferences file '{FilePath}' is damaged ({problem}); moved it to '{DamagedCopyPath}' and started with empty preferences.");
    }

    private string MoveAside()
    {
        var stamp = _clock.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next save truncates it */ }
    }
}
