namespace VornBlast.Game.Platform;

/// <summary>A settings store that lives only in memory: the default before the desktop installs its own, and the tests' store.</summary>
public sealed class MemorySettingsStore : TypedSettingsStore
{
    private readonly Dictionary<string, SettingsEntry> entries = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>How many times <see cref="Save"/> was called, so a test can see that a flow flushed.</summary>
    public int SaveCount { get; private set; }

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    public override void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) entries.Remove(key);
    }

    public override void DeleteAll()
    {
        lock (gate) entries.Clear();
    }

    public override void Save()
    {
        lock (gate) SaveCount++;
    }

    protected override void Put(string key, SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) entries[key] = entry;
    }

    protected override bool TryGet(string key, SettingsEntryKind kind, out SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }
}
