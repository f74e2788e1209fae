namespace VornBlast.Game;

/// <summary>A settings store that lives only in memory: the default before the desktop installs its own, and the tests' store.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingsEntry> entries = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>How many times <see cref="Save"/> was called, so a test can see that a flow flushed.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) entries.Clear();
    }

    public void Save()
    {
        lock (gate) SaveCount++;
    }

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

    private void Put(string key, SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) entries[key] = entry;
    }

    private bool TryGet(string key, SettingsEntryKind kind, out SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }
}
