namespace VornBlast.Game.Platform;

/// <summary>
/// The typed half of a settings store, written once: each value is kept as a
/// <see cref="SettingsEntry"/> of its kind, and a read of another kind gives the default.
/// A store supplies how an entry is kept and found.
/// </summary>
public abstract class TypedSettingsStore : ISettingsStore
{
    public abstract bool HasKey(string key);
    public abstract void DeleteKey(string key);
    public abstract void DeleteAll();
    public abstract void Save();

    /// <summary>Keeps <paramref name="entry"/> under <paramref name="key"/>, replacing any entry of any kind.</summary>
    protected abstract void Put(string key, SettingsEntry entry);

    /// <summary>The entry under <paramref name="key"/> when there is one of <paramref name="kind"/>.</summary>
    protected abstract bool TryGet(string key, SettingsEntryKind kind, out SettingsEntry entry);

    public void SetInt(string key, int value) => Put(key, SettingsEntry.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, SettingsEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingsEntry.OfString(value));
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingsEntryKind.Int, out var e) ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingsEntryKind.Float, out var e) ? e.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingsEntryKind.String, out var e) ? e.StringValue! : defaultValue;
}
