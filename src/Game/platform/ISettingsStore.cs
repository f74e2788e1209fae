namespace VornBlast.Game.Platform;

/// <summary>
/// The device's key-value settings store: typed integer, float and string entries.
/// An entry has one type; reading it as another type gives the default, so a value
/// written in one form is never silently reinterpreted as another.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Flushes anything not yet on disk. Stores that persist every write may do little here.</summary>
    void Save();

    void SetInt(string key, int value);
    int GetInt(string key, int defaultValue = 0);

    void SetFloat(string key, float value);
    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);
    string GetString(string key, string defaultValue = "");
}
