using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace VornBlast.LevelGen;

/// <summary>
/// The difficulty curve the campaign is tuned to, and the loop that tunes it: each level's ease
/// moves towards the win rate the curve wants for it, measured by the simulator's level check on
/// the tuning seeds. The first ten levels are set by the newcomer at human pace (a new player
/// must win the first five nearly always, and the next five more often than not); the rest by
/// the bot, which proves every level can be won.
/// </summary>
internal static class Curve
{
    /// <summary>Levels set by the newcomer's win rate; from here on the bot's.</summary>
    public const int NEWCOMER_LEVELS = 10;

    /// <summary>The first level of each theme from the fourth on: a breather after a theme's hardest level.</summary>
    static bool IsRest(int level) => level is 16 or 21 or 26 or 31 or 36 or 41;

    /// <summary>
    /// The win rate a level aims at: the newcomer wins nearly every first level and most of the
    /// first five, then 85 % falling to 65 % by level 10; the bot's rate falls steadily from 95 % on
    /// level 11 to 78 % by level 45, a rest level
    /// opening each later theme, and the finale, 46–50, is the hardest group with 50 its peak.
    /// </summary>
    public static double Target(int level) => level switch
    {
        1 => 0.99,
        2 or 3 => 0.96,
        4 or 5 => 0.92,
        <= NEWCOMER_LEVELS => 0.85 - 0.05 * (level - 6),
        50 => 0.67,
        >= 46 => 0.72,
        _ => 0.95 - 0.17 * (level - 11) / 34.0 + (IsRest(level) ? 0.05 : 0),
    };

    public static bool ByNewcomer(int level) => level <= NEWCOMER_LEVELS;

    const double GAIN = 0.3, MAX_STEP = 1.25, MIN_EASE = 0.3, MAX_EASE = 2.5;

    /// <summary>Each level's ease moved by the gap between its measured and target win rate, on the logit scale.</summary>
    public static Dictionary<int, float> Tune(IReadOnlyDictionary<int, float> ease, IReadOnlyDictionary<int, (double bot, double? newcomer)> measured)
    {
        var next = new Dictionary<int, float>(ease);
        foreach (var (level, rates) in measured)
        {
            double? rate = ByNewcomer(level) ? rates.newcomer : rates.bot;
            if (rate is not { } r) continue;
            double gap = Logit(r) - Logit(Target(level));
            float old = ease.GetValueOrDefault(level, 1f);
            // a level's win rate is steep in its ease near the ends: small steps, or it swings past the target
            double step = Math.Clamp(Math.Exp(GAIN * gap), 1 / MAX_STEP, MAX_STEP);
            next[level] = (float)Math.Round(Math.Clamp(old * step, MIN_EASE, MAX_EASE), 3);
        }
        return next;
    }

    static double Logit(double p)
    {
        p = Math.Clamp(p, 0.01, 0.995);
        return Math.Log(p / (1 - p));
    }

    /// <summary>"level ease" lines; "#" starts a comment.</summary>
    public static Dictionary<int, float> Read(string path)
    {
        var ease = new Dictionary<int, float>();
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 2 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float e) || !(e > 0))
                throw new FormatException($"{path}:{n}: want \"level ease\", not \"{raw}\"");
            if (!ease.TryAdd(level, e)) throw new FormatException($"{path}:{n}: level {level} is listed twice");
        }
        return ease;
    }

    public static void Write(string path, IReadOnlyDictionary<int, float> ease)
    {
        var sb = new StringBuilder("# level ease (below 1 easier, above 1 harder), tuned by scripts/tune-levels on the tuning seeds\n");
        foreach (var (level, e) in ease.OrderBy(kv => kv.Key))
            sb.Append(level.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    static readonly Regex Row = new(@"^\| (\d+) \| (\d+) % \|", RegexOptions.CultureInvariant);

    /// <summary>Win rates by level from the simulator's level check output: the bot's table, and the newcomer's when present.</summary>
    public static Dictionary<int, (double bot, double? newcomer)> ReadCheck(string path)
    {
        var bot = new Dictionary<int, double>();
        var newcomer = new Dictionary<int, double>();
        var table = bot;
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("### ", StringComparison.Ordinal)) table = line.Contains("newcomer", StringComparison.OrdinalIgnoreCase) ? newcomer : bot;
            else if (line.StartsWith("| Level | Newcomer", StringComparison.Ordinal)) table = newcomer;
            else if (line.StartsWith("| Level | Bot", StringComparison.Ordinal)) table = bot;
            else if (Row.Match(line) is { Success: true } m)
                table[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) / 100.0;
        }
        if (bot.Count == 0) throw new FormatException($"{path}: no bot table in it");
        return bot.ToDictionary(kv => kv.Key, kv => (kv.Value, newcomer.TryGetValue(kv.Key, out var h) ? h : (double?)null));
    }
}
