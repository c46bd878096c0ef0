namespace KORVEN.Engine.Storage;

/// <summary>A key-value store of ints, floats and strings that survives restarts.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Where the store keeps its data, for messages.</summary>
    string Location { get; }

    /// <summary>
    /// Writes the current values. A store may write in the background and return at once; a write
    /// that fails does not throw but shows in <see cref="LastSave"/>, and the values stay in memory
    /// for the next save.
    /// </summary>
    void Save();

    /// <summary>The latest finished save. Safe to read on the main thread at any time.</summary>
    PreferenceSaveResult LastSave { get; }

    /// <summary>Waits until every save asked for so far has been written or has failed.</summary>
    void Flush();
}
