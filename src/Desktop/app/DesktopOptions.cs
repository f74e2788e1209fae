using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace VornBlast.Desktop.App;

/// <summary>
/// What the executable was asked to do. Layers, later wins: appsettings.json
/// beside the executable, environment variables VORNBLAST__..., command-line flags.
/// </summary>
public sealed partial record DesktopOptions
{
    public string? Backend { get; init; }
    /// <summary>The page the rate request opens (setting "RateAddress"); no rate request without it.</summary>
    public string? RateAddress { get; init; }
    public int Level { get; init; } = 1;
    public bool LevelGiven { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public double? QuitAfter { get; init; }
    /// <summary>Quit after this many drawn frames, however long they take (a loaded machine draws fewer per second).</summary>
    public int? QuitAfterFrames { get; init; }
    public bool Stats { get; init; }
    public bool Fullscreen { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot spends the profile's boosters instead of a copy.</summary>
    public bool AutoplayOwnBoosters { get; init; }
    /// <summary>Game frames per drawn frame (1–8), for watching an autoplayed level quickly.</summary>
    public int Speed { get; init; } = 1;
    /// <summary>Open the art and widget showcase instead of the game.</summary>
    public bool Showcase { get; init; }
    /// <summary>The scene to open first instead of the start scene: "home", "map" or "level" (or a build index).</summary>
    public int? Scene { get; init; }
    /// <summary>Take the screenshot as soon as an active object of this name is shown (the quit time stays the limit).</summary>
    public string? ShotWhen { get; init; }
    /// <summary>With <see cref="ShotWhen"/>: the object must also hold a label with exactly this text.</summary>
    public string? ShotText { get; init; }
    /// <summary>With <see cref="ShotWhen"/>: how long the object must have been on screen (3 s unless told).</summary>
    public double? ShotHold { get; init; }
    /// <summary>Write what the window shows to this file every few frames (for tests of the real window).</summary>
    public string? Report { get; init; }

    /// <summary>A link handed over at start, as the system hands an app the link that started it (a sign-in's redirect).</summary>
    public string? Link { get; init; }

    /// <summary>Buttons to press in turn once each shows (development: screenshots behind a button).</summary>
    public IReadOnlyList<string> Press { get; init; } = [];
    /// <summary>The whole configuration, for sections other parts read (the embedded backend's settings).</summary>
    public IConfiguration Configuration { get; init; } = new ConfigurationBuilder().Build();
    /// <summary>A replay file to play in the window instead of the game.</summary>
    public string? Replay { get; init; }
    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }
    /// <summary>The raw arguments, for the development-only flags handled by the game.</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    // Flag → configuration key; null value means a switch without an argument.
    private static readonly Dictionary<string, (string Key, bool TakesValue)> Flags = new(StringComparer.Ordinal)
    {
        ["--backend"] = ("Backend", true),
        ["--level"] = ("Level", true),
        ["--data-dir"] = ("DataDir", true),
        ["--seed"] = ("Seed", true),
        ["--screenshot"] = ("Screenshot", true),
        ["--quit-after"] = ("QuitAfter", true),
        ["--quit-after-frames"] = ("QuitAfterFrames", true),
        ["--stats"] = ("Stats", false),
        ["--fullscreen"] = ("Fullscreen", false),
        ["--autoplay"] = ("Autoplay", false),
        ["--autoplay-own-boosters"] = ("AutoplayOwnBoosters", false),
        ["--showcase"] = ("Showcase", false),
        ["--speed"] = ("Speed", true),
        ["--scene"] = ("Scene", true),
        ["--shot-when"] = ("ShotWhen", true),
        ["--shot-text"] = ("ShotText", true),
        ["--shot-hold"] = ("ShotHold", true),
        ["--report"] = ("Report", true),
        ["--link"] = ("Link", true),
        ["--press"] = ("Press", true),
        ["--replay"] = ("Replay", true),
        ["--help"] = ("Help", false),
        ["-h"] = ("Help", false),
        // Handled by the game's development-only options; accepted here so they are not reported as unknown.
        ["--set-ruby"] = ("Dev:SetRuby", true),
        ["--set-unlock-level"] = ("Dev:SetUnlockLevel", true),
        ["--clear-prefs"] = ("Dev:ClearPrefs", false),
    };

    public const string EnvPrefix = "VORNBLAST__";

    /// <summary>Every flag the executable takes.</summary>
    internal static IEnumerable<string> FlagNames => Flags.Keys;

    public static DesktopOptions Load(string[] args, string baseDirectory, IDictionary environment, Action<string>? warn = null)
    {
        var fromArgs = FromArgs(args, warn);
        var fromEnvironment = FromEnvironment(environment);
        string json = Path.Combine(baseDirectory, "appsettings.json");
        IConfiguration c;
        try
        {
            c = new ConfigurationBuilder()
                .AddJsonFile(json, optional: true, reloadOnChange: false)
                .AddInMemoryCollection(fromEnvironment)
                .AddInMemoryCollection(fromArgs)
                .Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            // the configuration library wraps the parser's error; its inner message says where
            throw new DesktopOptionsException($"{json} cannot be read: {(e.InnerException ?? e).Message}");
        }
        // An error names where the value came from: the flag, the environment variable or the file.
        string Source(string key)
        {
            if (fromArgs.ContainsKey(key)) return Flags.First(f => f.Value.Key == key).Key;
            foreach (DictionaryEntry e in environment)
                if (e.Key is string name && name.StartsWith(EnvPrefix, StringComparison.OrdinalIgnoreCase)
                    && string.Equals(name[EnvPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal), key, StringComparison.OrdinalIgnoreCase))
                    return name;
            return $"\"{key.Replace(ConfigurationPath.KeyDelimiter, ".", StringComparison.Ordinal)}\" in {json}";
        }
        var options = FromConfiguration(c, args, Source);
        ValidateSections(c, Source);
        return options;
    }

    internal static Dictionary<string, string?> FromEnvironment(IDictionary environment)
    {
        var result = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is not string name || !name.StartsWith(EnvPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            string key = name[EnvPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal);
            if (key.Length > 0) result[key] = e.Value as string;
        }
        return result;
    }

    /// <summary>The flags as configuration keys; a flag given twice keeps its last value, as is usual.</summary>
    internal static Dictionary<string, string?> FromArgs(string[] args, Action<string>? warn)
    {
        var result = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!Flags.TryGetValue(arg, out var flag))
            {
                warn?.Invoke($"unknown option {args[i]} ignored");
                continue;
            }
            if (!flag.TakesValue)
            {
                result[flag.Key] = inlineValue ?? "true";
                continue;
            }
            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Length) throw new DesktopOptionsException($"{arg} needs a value");
                value = args[++i];
            }
            result[flag.Key] = value;
        }
        return result;
    }

    private static DesktopOptions FromConfiguration(IConfiguration c, string[] args, Func<string, string> source)
    {
        int? level = Int(c, "Level", source, min: 1);
        return new DesktopOptions
        {
            Backend = Url(c["Backend"], source),
            RateAddress = Url(c["RateAddress"], source, "RateAddress"),
            Level = level ?? 1,
            LevelGiven = level.HasValue,
            DataDir = Blank(c["DataDir"]),
            Seed = Int(c, "Seed", source, min: int.MinValue),
            Screenshot = Blank(c["Screenshot"]),
            QuitAfter = Seconds(c, "QuitAfter", source),
            QuitAfterFrames = Int(c, "QuitAfterFrames", source, min: 1),
            Stats = Bool(c, "Stats", source),
            Fullscreen = Bool(c, "Fullscreen", source),
            Autoplay = Bool(c, "Autoplay", source),
            AutoplayOwnBoosters = Bool(c, "AutoplayOwnBoosters", source),
            Showcase = Bool(c, "Showcase", source),
            Speed = Int(c, "Speed", source, min: 1, max: MAX_SPEED) ?? 1,
            Scene = SceneIndex(c["Scene"], source),
            ShotWhen = Blank(c["ShotWhen"]),
            Report = Blank(c["Report"]),
            ShotText = Blank(c["ShotText"]),
            ShotHold = Seconds(c, "ShotHold", source),
            Link = StartupLink(c["Link"], source),
            Press = Blank(c["Press"])?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
            Replay = Blank(c["Replay"]),
            Help = Bool(c, "Help", source),
            Configuration = c,
            Args = args,
        };
    }

    private static string? StartupLink(string? s, Func<string, string> source)
    {
        s = Blank(s);
        if (s is null) return null;
        if (!Uri.TryCreate(s, UriKind.Absolute, out _)) throw new DesktopOptionsException($"{source("Link")} wants an absolute address, not '{s}'");
        return s;
    }

    private static int? SceneIndex(string? s, Func<string, string> source)
    {
        s = Blank(s);
        if (s is null) return null;
        return s.ToLowerInvariant() switch
        {
            "home" => 0,
            "map" => 1,
            "level" => 2,
            _ when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i is >= 0 and <= 2 => i,
            _ => throw new DesktopOptionsException($"{source("Scene")} wants home, map or level, not '{s}'"),
        };
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static string? Url(string? s, Func<string, string> source, string key = "Backend")
    {
        s = Blank(s);
        if (s is null) return null;
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new DesktopOptionsException($"{source(key)} wants an http(s) address, not '{s}'");
        return s.TrimEnd('/');
    }

    /// <summary>Game frames per drawn frame at most.</summary>
    public const int MAX_SPEED = 8;

    /// <summary>The outside services' addresses (section "Services"); each empty or an http(s) address.</summary>
    internal static readonly string[] ServiceNames = ["WorldTime", "MakerTime", "WalletAppStore", "WalletService", "Zebedee", "RealtimeDb", "GameConfig"];

    // The sections other parts read are checked here too, so a bad value stops the start with
    // its source named, as a bad flag does, instead of being quietly replaced by a default.
    private static void ValidateSections(IConfiguration c, Func<string, string> source)
    {
        foreach (var name in ServiceNames) Url(c["Services:" + name], source, "Services:" + name);
        Bool(c, "Ads:Enabled", source);
        Fraction(c, "Ads:LoadFailureRate", source);
        Fraction(c, "Ads:DisplayFailureRate", source);
    }

    /// <summary>A number from 0 to 1, or null when not set.</summary>
    internal static float? Fraction(IConfiguration c, string key, Func<string, string> source)
    {
        string? s = Blank(c[key]);
        if (s is null) return null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0 && v <= 1))
            throw new DesktopOptionsException($"{source(key)} wants a number from 0 to 1, not '{s}'");
        return v;
    }

    private static int? Int(IConfiguration c, string key, Func<string, string> source, int min, int max = int.MaxValue)
    {
        string? s = Blank(c[key]);
        if (s is null) return null;
        string flag = source(key);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new DesktopOptionsException(max < int.MaxValue
                ? $"{flag} wants a whole number from {min} to {max}, not '{s}'"
                : min > int.MinValue
                ? $"{flag} wants a whole number of at least {min}, not '{s}'"
                : $"{flag} wants a whole number, not '{s}'");
        return v;
    }

    private static double? Seconds(IConfiguration c, string key, Func<string, string> source)
    {
        string? s = Blank(c[key]);
        if (s is null) return null;
        string flag = source(key);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0) || double.IsInfinity(v))
            throw new DesktopOptionsException($"{flag} wants a positive number of seconds, not '{s}'");
        return v;
    }

    private static bool Bool(IConfiguration c, string key, Func<string, string> source)
    {
        string? s = Blank(c[key]);
        if (s is null) return false;
        if (bool.TryParse(s, out bool b)) return b;
        if (s is "1" or "0") return s == "1";
        throw new DesktopOptionsException($"{source(key)} wants true or false, not '{s}'");
    }
}
