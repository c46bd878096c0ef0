using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;

namespace KORVEN.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>, which writes
/// the whole store to a temporary file, flushes it to disk and renames it over the old file, so an
/// interrupted write leaves the previous file whole. A file that cannot be read as preferences is
/// moved aside ("prefs.json.damaged-&lt;time&gt;") with an error logged, and the store starts empty:
/// its content is never silently overwritten (while it cannot be moved aside, saves fail).
/// A complete temporary file with no main file (a crash right before the first rename) is used.
/// </summary>
public sealed partial class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    // one value of each kind, so the writer's first run covers every path a save takes
    private static readonly Dictionary<string, PreferenceValue> WarmUpValues = new(StringComparer.Ordinal)
    {
        ["int"] = PreferenceValue.Of(1), ["float"] = PreferenceValue.Of(1.5f), ["string"] = PreferenceValue.Of("x"),
    };

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly IWallClock _clock;

    public FilePreferenceStore(string folder, Logger log, IWallClock? clock = null, string fileName = DefaultFileName,
        bool writeInBackground = false)
    {
        _log = log;
        _clock = clock ?? new SystemWallClock();
        _background = writeInBackground;
        FilePath = Path.Combine(folder, fileName);
        Load();
        // the JSON writer's first run takes milliseconds: take it here, not in the first save
        if (writeInBackground)
        {
            _ = PreferencesFile.Write(WarmUpValues);
            // room for the game's keys, so the first saves in play grow no list
            _values.EnsureCapacity(Math.Max(_values.Count, 16));
            foreach (var list in new[] { _staging, _pending, _writing }) list.Capacity = _values.Count + 16;
        }
    }

    /// <summary>A store in the host's data folder, logging to the host's logger, writing off the main thread.</summary>
    public static FilePreferenceStore ForHost(GameHost host) =>
        new(host.DataFolder, host.Log, host.WallClock, writeInBackground: true);

    public string FilePath { get; }
    public string TemporaryPath => FilePath + ".tmp";
    public string Location => FilePath;

    /// <summary>Where the last damaged file was moved, if one was found on opening.</summary>
    public string? DamagedCopyPath { get; private set; }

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

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            _log.Error($"Preferences path '{FilePath}' is a folder, not a file; started with empty preferences, and progress cannot be saved until that folder is moved away.");
            return;
        }
        if (!File.Exists(FilePath))
        {
            LoadTemporaryFile();
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not read is not lost: keep the file out of the next save's way first
            _keepAsidePending = true;
            _log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); started with empty preferences.");
            TryMoveAsideBeforeSaving(out _);
            return;
        }
        if (PreferencesFile.TryRead(bytes, _values, out var problem)) return;

        _values.Clear();
        _keepAsidePending = true;
        if (TryMoveAsideBeforeSaving(out var moveProblem))
            _log.Error($"Preferences file '{FilePath}' is damaged ({problem}); moved it to '{DamagedCopyPath}' and started with empty preferences.");
        else
            _log.Error($"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside ({moveProblem}); started with empty preferences, and it will not be overwritten.");
    }

    // The file a crash left just before its first rename: whole, so it is the player's progress.
    private void LoadTemporaryFile()
    {
        var temporary = TemporaryPath;
        if (!File.Exists(temporary)) return;
        try
        {
            var bytes = File.ReadAllBytes(temporary);
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            if (!PreferencesFile.TryRead(bytes, values, out _)) return;
            foreach (var (key, value) in values) _values[key] = value;
            File.Move(temporary, FilePath);
            FolderFlush.TryFlush(Path.GetDirectoryName(FilePath)!);
            _log.Warning($"Preferences file '{FilePath}' was missing; used the complete '{temporary}' a write had left.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file '{FilePath}' was missing; read the complete '{temporary}' but could not put it in place ({e.Message}).");
        }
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
