namespace LugnutRally.Engine.Storage;

/// <summary>
/// A key-value store of ints and texts. Reads and writes work on memory; only <see cref="Save"/>
/// persists. A key holds one kind at a time: reading it as the other kind gives the default.
/// </summary>
public interface ISettingsBackend
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Persists every change since the last successful save. Never throws; false (logged) on failure, and the changes stay pending.</summary>
    bool Save();
}
