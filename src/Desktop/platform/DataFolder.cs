using VornBlast.Engine;

namespace VornBlast.Desktop.Platform;

/// <summary>The folder of the game's own files: settings store, embedded server database, logs.</summary>
public static class DataFolder
{
    public const string APP_FOLDER = "vorn-blast";

    /// <summary>
    /// <paramref name="dataDirOption"/> (the <c>--data-dir</c> flag) when given, else
    /// $XDG_DATA_HOME/vorn-blast, else ~/.local/share/vorn-blast. A relative XDG_DATA_HOME is
    /// ignored, as the XDG rules say.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);

        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, APP_FOLDER);

        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", APP_FOLDER);
    }

    /// <summary>The settings store of the data folder; falls back to memory (with an error logged) when no file store can be opened. Dispose it at exit when it is <see cref="IDisposable"/>.</summary>
    public static VornBlast.Game.Platform.ISettingsStore OpenSettings(string dataFolder, TimeProvider? clock = null)
    {
        string path = Path.Combine(dataFolder, SqliteSettingsStore.FILE_NAME);
        try
        {
            return SqliteSettingsStore.Open(path, clock);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings store " + path + " cannot be used (" + e.Message + "); progress of this run will not be kept");
            return new VornBlast.Game.Platform.MemorySettingsStore();
        }
    }
}
