using System.Globalization;
using System.Text;
using VornBlast.Game.Autoplay;

namespace VornBlast.Sim;

/// <summary>The level check's tables: win rates with their margin of error, the stars of the wins, and
/// the file of won runs' scores from which LevelGen sets each level's score target.</summary>
public static partial class LevelCheck
{
    /// <summary>Who a table is about, as its heading says.</summary>
    public static string Title(PlayerProfile p) => p == PlayerProfile.Bot ? "The bot (perfect aim, no delay)"
        : p == PlayerProfile.Newcomer ? "A newcomer at human pace (reaction, pointer movement and aim spread of a new player)"
        : p.name;

    static string RateHeader(PlayerProfile p) => p == PlayerProfile.Bot ? "Bot win rate" : p == PlayerProfile.Newcomer ? "Newcomer win rate" : p.name + " win rate";

    public static string Table(IReadOnlyList<LevelRow> rows, SimOptions o, PlayerProfile? player = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"| Level | {RateHeader(player ?? PlayerProfile.Bot)} ({SeedRange(o)}) | 95 % interval | Median time to win (s) | Fastest win (s) | Median balls fallen | Wins with 1 / 2 / 3 stars | Median winning score |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var row in rows)
        {
            if (row.error != null || row.runs.Count == 0)
            {
                sb.AppendLine($"| {row.level} | failed | — | — | — | — | — | — |");
                continue;
            }
            var won = row.runs.Where(r => r.outcome == "won").ToList();
            var (lo, hi) = Wilson(row.wins, row.runs.Count);
            string rate = Percent(row.wins, row.runs.Count);
            string interval = FormattableString.Invariant($"{100 * lo:F0}–{100 * hi:F0} %");
            string time = won.Count == 0 ? "—" : Median(won.Select(r => r.simulatedSeconds).ToList()).ToString("F1", CultureInfo.InvariantCulture);
            // the backend's shortest payable run of a level is a share of this (docs/PROTOCOL.md)
            string fastest = won.Count == 0 ? "—" : won.Min(r => r.simulatedSeconds).ToString("F1", CultureInfo.InvariantCulture);
            string fallen = Median(row.runs.Select(r => (double)r.ballsFallen).ToList()).ToString("0.#", CultureInfo.InvariantCulture);
            string stars = won.Count == 0 ? "—" : StarShares(won);
            string score = won.Count == 0 ? "—" : Median(won.Select(r => (double)r.score).ToList()).ToString("0", CultureInfo.InvariantCulture);
            sb.AppendLine($"| {row.level} | {rate} | {interval} | {time} | {fastest} | {fallen} | {stars} | {score} |");
        }
        return sb.ToString();
    }

    /// <summary>Over every won run: the share of one, two and three stars, and how much of a win's score the end-of-path bonus is.</summary>
    public static string StarsSummary(IReadOnlyList<LevelRow> rows)
    {
        var won = rows.Where(r => r.error == null).SelectMany(r => r.runs).Where(r => r.outcome == "won").ToList();
        if (won.Count == 0) return "No run was won." + Environment.NewLine;
        double bonusShare = Median(won.Where(r => r.score > 0).Select(r => (double)r.Extra("endBonus") / r.score).ToList());
        double playScore = Median(won.Select(r => (double)(r.score - r.Extra("endBonus"))).ToList());
        double bonus = Median(won.Select(r => (double)r.Extra("endBonus")).ToList());
        return FormattableString.Invariant(
            $"Over the {won.Count} won runs: {StarShares(won)} of wins earn one, two and three stars. ") +
            FormattableString.Invariant(
            $"The end-of-path bonus is a median {100 * bonusShare:F0} % of a winning score ({bonus:0} points beside {playScore:0} from play).") +
            Environment.NewLine;
    }

    static string StarShares(List<SimResult> won) =>
        $"{Percent(won.Count(r => r.Extra("stars") <= 1), won.Count)} / {Percent(won.Count(r => r.Extra("stars") == 2), won.Count)} / {Percent(won.Count(r => r.Extra("stars") >= 3), won.Count)}";

    static string Percent(int part, int whole) => (100.0 * part / whole).ToString("F0", CultureInfo.InvariantCulture) + " %";

    /// <summary>The 95 % Wilson score interval of a rate of <paramref name="wins"/> in <paramref name="runs"/>: unlike
    /// p ± 1.96·√(p(1−p)/n) it stays inside [0, 1] and does not shrink to nothing at 0 or 100 %.</summary>
    public static (double lo, double hi) Wilson(int wins, int runs)
    {
        if (runs == 0) return (0, 1);
        const double z = 1.96;
        double p = (double)wins / runs, z2 = z * z / runs;
        double centre = (p + z2 / 2) / (1 + z2);
        double half = z * Math.Sqrt(p * (1 - p) / runs + z2 / (4 * runs)) / (1 + z2);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    static string SeedRange(SimOptions o) => $"{o.seeds} seeds, {o.seedBase + 1}–{o.seedBase + (ulong)o.seeds}";

    /// <summary>The options that reproduce this check (the docs name the command that made their table).</summary>
    static string CommandLine(SimOptions o)
    {
        var s = new StringBuilder($"--check-levels --seeds {o.seeds}");
        if (o.seedBase != 0) s.Append(CultureInfo.InvariantCulture, $" --seed-base {o.seedBase}");
        s.Append(" --seconds ").Append(o.seconds.ToString(CultureInfo.InvariantCulture));
        if (o.boosters is { } b) s.Append(CultureInfo.InvariantCulture, $" --boosters {b}");
        if (o.players.Count != 2 || o.players[0] != PlayerProfile.Bot || o.players[1] != PlayerProfile.Newcomer)
            s.Append(" --players ").Append(string.Join(",", o.players.Select(p => p.name)));
        return s.ToString();
    }

    /// <summary>One line a level: its number, then the scores of its won runs in ascending order. LevelGen reads it.</summary>
    public static void WriteScores(string path, IReadOnlyList<LevelRow> rows, SimOptions o)
    {
        var sb = new StringBuilder();
        sb.Append("# won runs' scores by level, from: dotnet run -c Release --project tools/Sim -- ")
          .Append(CommandLine(o)).Append(" --scores FILE\n");
        foreach (var row in rows.Where(r => r.error == null))
        {
            var scores = row.runs.Where(r => r.outcome == "won").Select(r => r.score).Order();
            sb.Append(row.level.ToString(CultureInfo.InvariantCulture));
            foreach (int score in scores) sb.Append(' ').Append(score.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }
}
