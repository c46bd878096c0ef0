/*
 * Keeps preferences in one dictionary of boxed values, shared by ints, floats and strings. A key
 * therefore holds one kind at a time: a setter replaces whatever was there, and a getter of
 * another kind returns its default. Save stores nothing and only advances SaveCount and LastSave,
 * so an outcome is ready as soon as it returns.
 */
namespace KORVEN.Engine.Storage;

/// <summary>A preference store that lives only in memory, for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new();

    public int SaveCount { get; private set; }

    /// <summary>When set, every save fails with this reason (a full or read-only disk, for tests).</summary>
    public string? FailSavesWith { get; set; }

    public string Location => "memory";
    public PreferenceSaveResult LastSave { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// After SetFloat("a", 2f), GetInt("a") gives the default: the type test accepts only a boxed
    /// int and converts nothing.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    public void Save()
    {
        SaveCount++;
        LastSave = LastSave.Next(FailSavesWith);
    }

    public void Flush() { }
}
