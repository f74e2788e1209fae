using System.Globalization;

namespace VornBlast.LevelGen;

/// <summary>
/// Each level's score target (the star bar's full mark, its third star) from the scores of the
/// bot's won runs on the tuning seeds, as the level check writes them (<c>--scores FILE</c>).
/// </summary>
internal static class ScoreTargets
{
    /// <summary>The share of wins below the target: a better than typical run, about one in five, earns the third star.</summary>
    public const double THREE_STAR_QUANTILE = 0.78;

    /// <summary>The level check's file: "# comment" lines, then a level number and its won scores per line.</summary>
    public static Dictionary<int, List<int>> Read(string path)
    {
        var byLevel = new Dictionary<int, List<int>>();
        int lineNumber = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var numbers = new List<int>();
            foreach (var f in fields)
                numbers.Add(int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int v)
                    ? v : throw new FormatException($"{path}:{lineNumber}: \"{f}\" is not a whole number"));
            if (!byLevel.TryAdd(numbers[0], numbers.Skip(1).Order().ToList()))
                throw new FormatException($"{path}:{lineNumber}: level {numbers[0]} is listed twice");
        }
        return byLevel;
    }

    /// <summary>The least share of wins below the target, however widely they spread.</summary>
    public const double FLOOR_QUANTILE = 0.68;

    /// <summary>The second star's share of the target (the star bar's middle mark).</summary>
    public const double TWO_STAR_SHARE = 0.65;

    /// <summary>
    /// The 78th percentile of the won scores (nearest rank), but no more than the median over
    /// <see cref="TWO_STAR_SHARE"/>, so a median win still reaches the second star where the wins
    /// spread widely, and no less than the 68th percentile; rounded down to 100. Null with too few wins to say.
    /// </summary>
    public static int? FromWins(IReadOnlyList<int> wonScores)
    {
        if (wonScores.Count < 4) return null;
        var sorted = wonScores.Order().ToList();
        double upper = sorted[(int)Math.Ceiling(THREE_STAR_QUANTILE * sorted.Count) - 1];
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
        // ...yet never below the 68th percentile: a third star for more than about a third of the
        // wins would be no mark of a good run
        double floor = sorted[(int)Math.Ceiling(FLOOR_QUANTILE * sorted.Count) - 1];
        double target = Math.Min(upper, Math.Max(median / TWO_STAR_SHARE, floor));
        return Math.Max(100, (int)(target / 100) * 100);
    }
}
