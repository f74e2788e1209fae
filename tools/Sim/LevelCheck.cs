using System.Diagnostics;
using System.Globalization;
using System.Text;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Sim;

/// <summary>
/// Plays every level with the autoplayer over seeds B+1…B+K and tabulates win rate, median time to
/// win and median balls fallen. The runs go side by side on threads of this process, each on a
/// game host of its own (level state, settings and events belong to the host).
/// </summary>
public static partial class LevelCheck
{
    public const string BEGIN_MARK = "<!-- level-check:begin -->";
    public const string END_MARK = "<!-- level-check:end -->";

    public sealed record LevelRow(int level, string? error, IReadOnlyList<SimResult> runs)
    {
        public int wins => runs.Count(r => r.outcome == "won");
    }

    public static int Run(SimOptions o, string levelsDir, TextWriter stdout, TextWriter stderr)
    {
        var levels = LevelLoader.LevelNumbers(levelsDir);
        if (levels.Count == 0)
        {
            stderr.WriteLine($"sim: no level files in {levelsDir}");
            return 2;
        }
        var watch = Stopwatch.StartNew();
        var errors = new Dictionary<int, string>();
        foreach (int n in levels)
            if (!LevelLoader.TryLoad(levelsDir, n, out _, out var e)) errors[n] = e.Message;

        var jobs = new List<(PlayerProfile player, int level, ulong seed)>();
        foreach (var player in o.players)
            foreach (int n in levels)
                if (!errors.ContainsKey(n))
                    for (ulong s = o.seedBase + 1; s <= o.seedBase + (ulong)o.seeds; s++) jobs.Add((player, n, s));

        var results = new Dictionary<(PlayerProfile, int, ulong), SimResult>();
        var failures = new Dictionary<(PlayerProfile, int), string>();
        var gate = new object();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = o.jobs ?? Environment.ProcessorCount }, job =>
        {
            var (result, failure) = RunOne(job.level, job.seed, o.seconds, o.boosters, job.player, levelsDir);
            lock (gate)
            {
                if (result != null) results[job] = result;
                else failures.TryAdd((job.player, job.level), $"seed {job.seed}: {failure}");
            }
        });

        var tables = new StringBuilder();
        var byPlayer = new List<(PlayerProfile player, List<LevelRow> rows)>();
        foreach (var player in o.players)
        {
            var rows = levels.Select(n => new LevelRow(n,
                errors.GetValueOrDefault(n) ?? failures.GetValueOrDefault((player, n)),
                results.Where(kv => kv.Key.Item1 == player && kv.Key.Item2 == n).OrderBy(kv => kv.Key.Item3).Select(kv => kv.Value).ToList())).ToList();
            byPlayer.Add((player, rows));
            if (o.players.Count > 1) tables.Append("### ").Append(Title(player)).Append(Environment.NewLine).Append(Environment.NewLine);
            tables.Append(Table(rows, o, player)).Append(Environment.NewLine).Append(FallenByTen(rows)).Append(Environment.NewLine).Append(StarsSummary(rows));
            if (o.players.Count > 1) tables.Append(Environment.NewLine);
        }
        string table = tables.ToString().TrimEnd() + Environment.NewLine;
        stdout.Write(table);
        stdout.WriteLine($"{levels.Count} levels × {o.seeds} seeds × {o.players.Count} players in {watch.Elapsed.TotalSeconds:F1} s");
        // a run without an outcome is a level nobody could finish: worth replaying one by one
        foreach (var (player, rows) in byPlayer)
        {
            var unfinished = rows.SelectMany(r => r.runs.Where(x => x.outcome == "running")).Select(x => $"{x.level}:{x.seed}").ToList();
            if (unfinished.Count > 0)
                stdout.WriteLine($"{unfinished.Count} {player.name} runs reached the {o.seconds:0} s limit (level:seed): {string.Join(" ", unfinished)}");
        }

        // the first player (the bot unless told otherwise) proves the levels winnable and sets the targets
        var lead = byPlayer[0].rows;
        if (o.scoresPath != null)
        {
            WriteScores(o.scoresPath, lead, o);
            stdout.WriteLine($"wrote the won runs' scores into {o.scoresPath}");
        }
        if (o.writeDocs)
        {
            string docs = o.docsPath ?? DefaultDocs(levelsDir);
            WriteDocs(docs, table, o);
            stdout.WriteLine($"wrote the table into {docs}");
            // the backend pays a level's Zuvo only for runs of at least half its fastest win
            string settings = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(docs))!)!, "src", "Server", "appsettings.json");
            if (File.Exists(settings) && byPlayer[0].player == PlayerProfile.Bot)
            {
                WriteFastestWins(settings, lead);
                stdout.WriteLine($"wrote the fastest wins into {settings}");
            }
        }

        int bad = 0;
        foreach (var row in lead)
        {
            if (row.error != null) { stderr.WriteLine($"level {row.level}: {row.error}"); bad++; }
            else if (row.wins < o.requireWins) { stderr.WriteLine($"level {row.level}: won {row.wins} of {o.seeds}, needs {o.requireWins}"); bad++; }
        }
        return bad == 0 ? 0 : 1;
    }

    static (SimResult? result, string? failure) RunOne(int level, ulong seed, float seconds, int? boosters, PlayerProfile player, string levelsDir)
    {
        try
        {
            var run = LevelRun.Run(level, seed, seconds, autoplay: true, boosters: boosters, player: player, levelsDir: levelsDir);
            // The table is made of the figures a run reports, rounded as printed, so it reads the
            // same as the runs replayed one by one.
            return (SimResult.FromJson(run.ToJson()), null);
        }
        catch (RunFailure f) { return (null, f.Message); }
        catch (Exception e) { return (null, $"{e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Balls fallen over every run of each ten levels: how often the chain reached the
    /// hole at all, and how many balls went in on average (a lost run counts its five).</summary>
    public static string FallenByTen(IReadOnlyList<LevelRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Levels | Runs with a ball fallen | Mean balls fallen | Median balls fallen |");
        sb.AppendLine("|---|---:|---:|---:|");
        foreach (var group in rows.Where(r => r.error == null).GroupBy(r => (r.level - 1) / 10))
        {
            var runs = group.SelectMany(r => r.runs).ToList();
            if (runs.Count == 0) continue;
            int first = group.Key * 10 + 1, last = group.Max(r => r.level);
            double share = 100.0 * runs.Count(r => r.ballsFallen > 0) / runs.Count;
            double mean = runs.Average(r => r.ballsFallen);
            double median = Median(runs.Select(r => (double)r.ballsFallen).ToList());
            sb.AppendLine(FormattableString.Invariant($"| {first}–{last} | {share:F0} % | {mean:F2} | {median:0.#} |"));
        }
        return sb.ToString();
    }

    static readonly System.Text.RegularExpressions.Regex FastestWinsLine =
        new("(\"FastestWinSeconds\":\\s*\\[)([^\\]]*)(\\])", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Puts each level's fastest win into the server settings' <c>FastestWinSeconds</c> (one entry
    /// per level, in order). A level this check did not win keeps the value it had.
    /// </summary>
    public static void WriteFastestWins(string settingsPath, IReadOnlyList<LevelRow> rows)
    {
        string text = File.ReadAllText(settingsPath);
        var match = FastestWinsLine.Match(text);
        if (!match.Success) throw new InvalidOperationException(settingsPath + " has no FastestWinSeconds list");
        var old = match.Groups[2].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int count = rows.Count == 0 ? 0 : rows.Max(r => r.level);
        var values = new string[count];
        for (int n = 1; n <= count; n++)
        {
            var wins = rows.FirstOrDefault(r => r.level == n)?.runs.Where(r => r.outcome == "won").Select(r => r.simulatedSeconds).ToList();
            values[n - 1] = wins is { Count: > 0 } ? wins.Min().ToString("F1", CultureInfo.InvariantCulture)
                : n <= old.Length ? old[n - 1] : "0";
        }
        string list = " " + string.Join(", ", values) + " ";
        File.WriteAllText(settingsPath, text[..match.Groups[2].Index] + list + text[(match.Groups[2].Index + match.Groups[2].Length)..]);
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2;
    }

    /// <summary>Puts <paramref name="table"/> between the level-check marks of the document, adding the section when it has none.</summary>
    public static void WriteDocs(string path, string table, SimOptions o)
    {
        string text = File.Exists(path) ? File.ReadAllText(path) : "";
        string command = $"dotnet run -c Release --project tools/Sim -- {CommandLine(o)} --write-docs";
        string block = $"{BEGIN_MARK}\nMade by `{command}`: the autoplayer plays every level once per seed" +
            (o.players.Count > 1 ? " for each player" : "") + "; a run that reaches its time limit counts as not won.\n\n" + table + END_MARK;
        int b = text.IndexOf(BEGIN_MARK, StringComparison.Ordinal);
        int e = text.IndexOf(END_MARK, StringComparison.Ordinal);
        if (b >= 0 && e > b) text = text[..b] + block + text[(e + END_MARK.Length)..];
        else text = text.TrimEnd() + "\n\n## Bot check\n\n" + block + "\n";
        File.WriteAllText(path, text);
    }

    // the source tree's docs, found from where the command runs (the levels may be a build copy)
    static string DefaultDocs(string levelsDir)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), Path.GetFullPath(levelsDir), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "docs", "LEVELS.md");
                if (File.Exists(candidate)) return candidate;
            }
        throw new UsageException("no docs/LEVELS.md above the current folder; say where with --docs FILE");
    }
}
