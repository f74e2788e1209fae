namespace VornBlast.Desktop;

/// <summary>
/// Where the game keeps its settings store, the embedded server's database and logs:
/// --data-dir, else $XDG_DATA_HOME/vorn-blast, else ~/.local/share/vorn-blast.
/// </summary>
public static class DataFolder
{
    public const string AppFolder = "vorn-blast";

    public static string Resolve(string? dataDir, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        // The base-directory convention says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Resolves and creates the folder; throws DesktopOptionsException with the path when it cannot be made.</summary>
    public static string Prepare(string? dataDir, Func<string, string?> getEnv)
    {
        string path = Resolve(dataDir, getEnv);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesktopOptionsException($"cannot use data folder {path}: {e.Message}");
        }
        return path;
    }
}
