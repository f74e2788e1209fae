using VornBlast.Engine;
using System.Globalization;
using System.Security.Cryptography;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Progress;

/// <summary>
/// The game's facade over the settings store. With value encryption on (the default),
/// integers and strings — and longs, floats and bools, which travel through them — are
/// stored as per-key encrypted text; doubles are always plain text. A stored value that
/// does not decrypt or parse reads as the caller's default.
/// Nothing is cached here but derived cipher keys; the values live in the store.
/// </summary>
public static class CPrefs
{
    /// <summary>Store key of the installation's salt, a plain integer generated on first use.</summary>
    public const string SALT_KEY = "cprefs_salt";

    // One game's settings: each host has its own (a host with none starts on a fresh memory store).
    sealed class Settings
    {
        public ISettingsStore store = new MemorySettingsStore();
        public bool encryption = true;
        public readonly PrefsCipher cipher = new();
    }

    static Settings Current => HostSlot<Settings>.Get(static () => new Settings());
    static ISettingsStore store => Current.store;
    static bool encryption => Current.encryption;
    static PrefsCipher cipher => Current.cipher;

    /// <summary>The underlying store, for the keys that other parts of the game keep plain.</summary>
    public static ISettingsStore Store => store;

    public static bool IsEncrypting => encryption;

    /// <summary>Installs the store the current host's game runs on (the desktop's file store, a test's memory store).</summary>
    public static void Use(ISettingsStore settingsStore)
    {
        ArgumentNullException.ThrowIfNull(settingsStore);
        var settings = Current;
        settings.store = settingsStore;
        settings.cipher.Forget();
    }

    /// <summary>Back to a fresh in-memory store with encryption on: the start of a test or of a second host.</summary>
    public static void Reset()
    {
        HostSlot<Settings>.Value = new Settings();
    }

    public static void useRijndael(bool on) => Current.encryption = on;

    /// <summary>Replaces the installation's salt; values sealed under the old salt then read as defaults.</summary>
    public static void setSalt(int salt)
    {
        store.SetInt(SALT_KEY, salt);
        cipher.Forget();
    }

    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() { store.DeleteAll(); cipher.Forget(); }
    public static void Save() => store.Save();

    public static void SetInt(string key, int value)
    {
        if (encryption) store.SetString(key, Seal(key, value.ToString(CultureInfo.InvariantCulture)));
        else store.SetInt(key, value);
    }

    public static int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        store.SetString(key, encryption ? Seal(key, value) : value);
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        if (!store.HasKey(key)) return defaultValue;
        if (!encryption) return store.GetString(key, defaultValue);
        return Open(key) ?? defaultValue;
    }

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static long GetLong(string key, long defaultValue = 0) =>
        long.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>Exactly a stored 1 is true, any other stored integer false; absent or unreadable gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue) => TryGetInt(key, out int v) ? v == 1 : defaultValue;

    /// <summary>Doubles (times, mostly) are kept as plain round-trip text, never encrypted.</summary>
    public static void SetDouble(string key, double value) => store.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static double GetDouble(string key) => GetDouble(key, 0.0);

    public static double GetDouble(string key, double defaultValue)
    {
        var text = store.GetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    private static bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!store.HasKey(key)) return false;
        if (!encryption)
        {
            // A typed store answers the default for an entry of another type; probe with two defaults to tell.
            value = store.GetInt(key, 0);
            return value != 0 || store.GetInt(key, 1) == 0;
        }
        var text = Open(key);
        return text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static string Seal(string key, string plain) => cipher.Encrypt(key, Salt(), plain);

    private static string? Open(string key)
    {
        var stored = store.GetString(key, "");
        return stored.Length == 0 ? null : cipher.Decrypt(key, Salt(), stored);
    }

    // Read from the store each time, so a store swapped or cleared underneath never leaves a stale salt.
    private static int Salt()
    {
        if (store.HasKey(SALT_KEY)) return store.GetInt(SALT_KEY);
        int salt = BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4));
        store.SetInt(SALT_KEY, salt);
        return salt;
    }
}
