using System.Text.Json;
using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Holds the cached remote configuration. The JSON text is kept unencrypted under
/// <see cref="KeyPref"/>; a missing or unreadable text leaves the current config as it was.
/// The latest instance is the published one.
/// </summary>
public class ConfigController : ConnectServer
{
    private static readonly JsonSerializerOptions JSON = new() { IncludeFields = true };

    public static ConfigController? instance { get => HostSlot<ConfigController>.Value; private set => HostSlot<ConfigController>.Value = value; }

    public GameConfig? config;

    public static GameConfig? Config => instance?.config;

    public string KeyPref => "game_config_" + versionAPI;

    public override void Awake()
    {
        instance = this;
        Load();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Stores a configuration text and reloads from it.</summary>
    public void ApplyConfig(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        WithoutEncryption(() => CPrefs.SetString(KeyPref, data));
        Load();
    }

    private void Load()
    {
        if (!CPrefs.HasKey(KeyPref)) return;
        string text = "";
        WithoutEncryption(() => text = CPrefs.GetString(KeyPref));
        try
        {
            var parsed = JsonSerializer.Deserialize<GameConfig>(text, JSON);
            if (parsed != null) config = parsed;
        }
        catch (JsonException e)
        {
            Log.Warn("ConfigController: stored configuration is not readable: " + e.Message);
        }
    }

    // Switch encryption off only around the config's own access, restoring what was there.
    private static void WithoutEncryption(Action access)
    {
        bool was = CPrefs.IsEncrypting;
        CPrefs.useRijndael(false);
        try { access(); }
        finally { CPrefs.useRijndael(was); }
    }

    /// <summary>Forgets the published instance (a new host or a test starts clean).</summary>
    public static void ResetInstance() => instance = null;
}
