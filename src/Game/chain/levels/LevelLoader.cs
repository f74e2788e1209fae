using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Levels;

/// <summary>Loads and validates content/levels/Level_&lt;n&gt;.json. Every failure is a
/// <see cref="LevelLoadException"/> naming the file and field, so a caller can mark the level unavailable.</summary>
public static class LevelLoader
{
    public const string LEVELS_FOLDER = "content/levels";

    static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Level files are small; anything much larger is not a level.</summary>
    const long MAX_FILE_BYTES = 1 << 20;

    static string? shippedLevelsDirectory;

    /// <summary>The shipped levels folder: the copy next to the executable, else the nearest
    /// content/levels above it (running from a source tree). Throws when there is none.</summary>
    public static string ShippedLevelsDirectory =>
        shippedLevelsDirectory ??= FindLevelsDirectory(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException($"no {LEVELS_FOLDER} folder next to or above {AppContext.BaseDirectory}");

    sealed record Folder(string path);

    /// <summary>The levels folder of the current host's game: the one its platform names, else the shipped one.</summary>
    public static string LevelsDirectory
    {
        get => HostSlot<Folder>.Value?.path ?? ShippedLevelsDirectory;
        set => HostSlot<Folder>.Value = new Folder(value);
    }

    public static string? FindLevelsDirectory(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "levels");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static string FileName(int level) => $"Level_{level}.json";

    /// <summary>Numbers of the level files present in <paramref name="levelsDir"/>, ascending.</summary>
    public static List<int> LevelNumbers(string levelsDir)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(levelsDir)) return numbers;
        foreach (var path in Directory.EnumerateFiles(levelsDir, "Level_*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan("Level_".Length), System.Globalization.NumberStyles.None, null, out int n)
                && n >= 1 && FileName(n) == Path.GetFileName(path))
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    public static Attacks Load(int level) => Load(LevelsDirectory, level);

    public static Attacks Load(string levelsDir, int level)
    {
        string name = FileName(level);
        if (level < 1) throw new LevelLoadException(name, $"level {level} does not exist; levels start at 1");
        string path = Path.Combine(levelsDir, name);
        string json;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelLoadException(name, $"file not found in {levelsDir}");
            if (info.Length > MAX_FILE_BYTES) throw new LevelLoadException(name, $"file is {info.Length} bytes; a level file is at most {MAX_FILE_BYTES}");
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(name, $"cannot be read: {e.Message}", e);
        }
        return Parse(name, json);
    }

    /// <summary>The SHA-256 of the level's file (lowercase hex), or "" when it cannot be read: a replay keeps it to know its level changed.</summary>
    public static string Digest(string levelsDir, int level)
    {
        try
        {
            var info = new FileInfo(Path.Combine(levelsDir, FileName(level)));
            if (!info.Exists || info.Length > MAX_FILE_BYTES) return "";
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(info.FullName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>The same as <see cref="Load(string,int)"/> without throwing.</summary>
    public static bool TryLoad(string levelsDir, int level, [NotNullWhen(true)] out Attacks? attacks,
        [NotNullWhen(false)] out LevelLoadException? error)
    {
        try
        {
            attacks = Load(levelsDir, level);
            error = null;
            return true;
        }
        catch (LevelLoadException e)
        {
            attacks = null;
            error = e;
            return false;
        }
    }

    /// <summary>Reads and validates the text of a level file; <paramref name="fileName"/> only labels errors.</summary>
    public static Attacks Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
            throw new LevelLoadException(fileName, $"is not valid JSON{where}: {e.Message}", e);
        }
        var problems = new List<string>();
        Attacks? attacks;
        try
        {
            using (doc) attacks = LevelReader.Read(doc.RootElement, problems);
        }
        catch (InvalidOperationException e)
        {
            // The JSON reader checks escapes only when a name or text is read: a lone surrogate
            // ("\uD800") is well-formed JSON but no text.
            throw new LevelLoadException(fileName, [$"holds a name or text that is not valid Unicode: {e.Message}"], e);
        }
        // Shape errors first: a field that failed to read would only add confusing rule errors.
        if (attacks != null && problems.Count == 0) LevelValidator.Validate(attacks, problems);
        if (problems.Count > 0 || attacks == null) throw new LevelLoadException(fileName, problems);
        return attacks;
    }
}
