using System.Text.Json.Serialization.Metadata;
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Progress;

/// <summary>
/// Holds the cached remote configuration. The JSON text is kept unencrypted under
/// <see cref="KeyPref"/>; a missing or unreadable text leaves the current config as it was.
/// The latest instance is the published one. When it starts it asks the configuration
/// server (<see cref="ConnectServer.rootUrl"/> + version) and applies what it answers; an
/// answer that does not read as a configuration never replaces the cached one.
/// </summary>
public class ConfigController : ConnectServer
{
    private static readonly JsonSerializerOptions JSON = new() { IncludeFields = true, TypeInfoResolver = JsonTypeInfoResolver.Combine(GameConfigJsonContext.Default, new DefaultJsonTypeInfoResolver()) };

    public static ConfigController? instance { get => HostSlot<ConfigController>.Value; private set => HostSlot<ConfigController>.Value = value; }

    /// <summary>How the configuration server is reached; none leaves the cached configuration in use.</summary>
    public IHttpTransport? http { get; set; }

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

    public override void Start()
    {
        if (http == null || !Uri.TryCreate(rootUrl.TrimEnd('/') + "/" + versionAPI, UriKind.Absolute, out var url)) return;
        var main = Host.MainThread;
        _ = Fetch(http, url, main);
    }

    async Task Fetch(IHttpTransport transport, Uri url, MainThread main)
    {
        HttpAnswer answer;
        try { answer = await transport.GetAsync(url, new Dictionary<string, string>()).ConfigureAwait(false); }
        catch (Exception e)
        {
            main.Post(() => Log.Info("ConfigController: no configuration server (" + e.Message + "); keeping the cached configuration"));
            return;
        }
        main.Post(() =>
        {
            if (!IsAlive) return;
            if (answer.StatusCode != 200 || !Readable(answer.Body))
            {
                Log.Warn("ConfigController: the configuration server answered " + answer.StatusCode + " without a configuration");
                return;
            }
            ApplyConfig(answer.Body);
        });
    }

    static readonly HashSet<string> Fields = typeof(GameConfig).GetFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    // An object of the configuration's own fields only: any other answer (an error page, a
    // wrapped reply) would otherwise read as a configuration of defaults.
    static bool Readable(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            int known = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Fields.Contains(p.Name)) return false;
                known++;
            }
            return known > 0 && JsonSerializer.Deserialize<GameConfig>(text, JSON) != null;
        }
        catch (JsonException) { return false; }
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
