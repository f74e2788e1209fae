using System.Security.Cryptography;
using VornBlast.Engine;

namespace VornBlast.Desktop.Platform;

/// <summary>
/// This installation's identity: 256 random bits as hex, the only credential of the player's
/// account. It lives in its own small file in the data folder, apart from the settings store,
/// so a store moved aside as unreadable does not cost the player their account. Written to a
/// temporary file, flushed to disk and renamed into place, readable by the owner only; never logged.
/// </summary>
public static class InstallationId
{
    public const string FILE_NAME = "installation-id";
    public const int HEX_LENGTH = 64;

    /// <summary>The stored identity, or a new one stored first.</summary>
    public static string LoadOrCreate(string dataFolder) => LoadOrCreate(dataFolder, out _);

    /// <summary>
    /// The stored identity, or a new one stored first. Only a file that reads but holds no identity
    /// is moved aside (<paramref name="setAside"/> names where); a file that cannot be read (an I/O
    /// error, no permission) is left as it is and the error thrown, since it may be intact.
    /// </summary>
    public static string LoadOrCreate(string dataFolder, out string? setAside)
    {
        setAside = null;
        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(dataFolder, FILE_NAME);
        if (!File.Exists(path)) return Create(path);
        string text = File.ReadAllText(path).Trim(); // an I/O error goes to the caller: the file is not the fault
        if (IsValid(text)) return text;
        // Kept for whoever can repair it; the game goes on with a new account.
        string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: true);
        setAside = aside;
        Log.Error("The installation identity was unreadable and was moved aside to " + aside + "; a new account is used");
        return Create(path);
    }

    static string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path).Trim();
            return IsValid(text) ? text : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static bool IsValid(string text) =>
        text.Length == HEX_LENGTH && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    static string Create(string path)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(HEX_LENGTH / 2));
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(id);
            writer.Write('\n');
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (TryRead(path) is { } other)
        {
            // another start of the game wrote one first: that one is the installation's
            File.Delete(temp);
            return other;
        }
        return id;
    }
}
