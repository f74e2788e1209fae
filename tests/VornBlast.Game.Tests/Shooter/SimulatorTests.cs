/*
 * Runs the level simulator through its command line and checks exit codes, output and reports,
 * then tests the statistics and files that LevelCheck makes from finished runs. The command-line
 * tests go through Sim, which calls SimCli.Run in process with string writers in place of the
 * console. The LevelCheck tests build their rows or numbers by hand, so the expected figures do
 * not depend on how a level plays. Tests that write files use temporary ones and delete them in a
 * finally block, even when an assertion throws.
 */
using System.Text.RegularExpressions;
using VornBlast.Sim;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Shooter;

public sealed partial class SimulatorTests : IDisposable
{
    /// <summary>
    /// Matches the measured run time together with its leading comma. That value differs between
    /// equal runs, so reports are compared with it cut out.
    /// </summary>
    [GeneratedRegex(@",""wallMs"":\d+")]
    private static partial Regex WallTime();

    static (int code, string stdout, string stderr) Sim(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimCli.Run(args, o, e);
        return (code, o.ToString().Trim(), e.ToString().Trim());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_level_and_seed_give_the_same_report(bool autoplay)
    {
        // Forty simulated seconds are long enough for balls to spawn and, with the bot, for shots
        // to hit, which the checks on the counts below need.
        var args = new List<string> { "--level", "1", "--seconds", "40", "--seed", "7" };
        if (autoplay) args.Add("--autoplay");
        var first = Sim([.. args]);
        var second = Sim([.. args]);
        Assert.Equal(0, first.code);
        Assert.Equal(WallTime().Replace(first.stdout, ""), WallTime().Replace(second.stdout, ""));

        var r = SimResult.FromJson(first.stdout);
        Assert.Equal(1, r.level);
        Assert.Equal(7UL, r.seed);
        Assert.True(r.ballsSpawned > 0);
        // The shot count is in the report only when the bot plays, so its presence must equal the
        // autoplay flag.
        Assert.Equal(autoplay, first.stdout.Contains("\"shotsFired\""));
        if (autoplay) Assert.True(r.shotsFired > 0 && r.ballsExploded > 0, first.stdout);
    }

    [Fact]
    public void A_different_seed_plays_differently()
    {
        var a = Sim("--level", "1", "--seconds", "40", "--seed", "1", "--autoplay");
        var b = Sim("--level", "1", "--seconds", "40", "--seed", "2", "--autoplay");
        // The report repeats its seed, which alone would make the two texts differ. Rewriting seed
        // 2 as 1 leaves only differences that come from play.
        Assert.NotEqual(WallTime().Replace(a.stdout, ""), WallTime().Replace(b.stdout, "").Replace("\"seed\":2", "\"seed\":1"));
    }

    [Fact]
    public void A_bot_without_boosters_presses_none()
    {
        // level 14 brings the chain to the hole in most runs, where the bot reaches for the bar
        static int Used(string report) => System.Text.Json.JsonDocument.Parse(report).RootElement.GetProperty("boostersUsed").GetInt32();
        // The first run proves that the bot does press boosters on this level and seed. Without
        // it, the zero below could also mean that the bot never needed one.
        Assert.True(Used(Sim("--level", "14", "--seconds", "120", "--seed", "1", "--autoplay").stdout) > 0);
        Assert.Equal(0, Used(Sim("--level", "14", "--seconds", "120", "--seed", "1", "--autoplay", "--boosters", "0").stdout));
    }

    [Fact]
    public void A_bad_or_missing_level_file_is_reported_with_exit_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("vb-sim-").FullName;
        try
        {
            // The negative speed and the empty lists make this file readable JSON but not a valid
            // level. Level 2 is never written to the folder, which gives the missing case.
            File.WriteAllText(Path.Combine(dir, "Level_1.json"), "{ \"speed\": -1, \"attacks\": [], \"paths\": [] }");
            var bad = Sim("--level", "1", "--levels-dir", dir);
            Assert.Equal(2, bad.code);
            Assert.Contains("Level_1.json", bad.stderr);
            Assert.Equal("", bad.stdout);

            var missing = Sim("--level", "2", "--levels-dir", dir);
            Assert.Equal(2, missing.code);
            Assert.Contains("Level_2.json", missing.stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The rows cover a run without a level, a level that is not a number, two modes at once, an
    /// unknown option and a negative booster count.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "5")]
    [InlineData("--level", "x")]
    [InlineData("--level", "1", "--check-levels")]
    [InlineData("--level", "1", "--frobnicate")]
    [InlineData("--level", "1", "--boosters", "-1")]
    public void Bad_options_are_refused_with_exit_code_2(params string[] args)
    {
        var r = Sim(args);
        Assert.Equal(2, r.code);
        Assert.StartsWith("sim: ", r.stderr);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level", "1", "--help")]
    public void Help_prints_the_options_and_exits_0(params string[] args)
    {
        var r = Sim(args);
        Assert.Equal(0, r.code);
        Assert.Equal("", r.stderr);
        foreach (var option in new[] { "--level", "--soak", "--check-levels", "--seed-base", "--scores", "--boosters", "--help" })
            Assert.Contains(option, r.stdout);
    }

    /// <summary>
    /// These are Wilson score intervals, which stay within 0 and 1 and keep a width even at the
    /// extremes. For 0 wins in 40 the upper end is 3.84 / (40 + 3.84) = 0.088, with 3.84 as 1.96
    /// squared.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0.0, 0.088)]
    [InlineData(40, 40, 0.912, 1.0)]
    [InlineData(20, 40, 0.352, 0.648)]
    [InlineData(34, 40, 0.709, 0.929)]
    public void A_win_rate_carries_its_95_percent_interval(int wins, int runs, double lo, double hi)
    {
        var (l, h) = LevelCheck.Wilson(wins, runs);
        Assert.Equal(lo, l, 3);
        Assert.Equal(hi, h, 3);
    }

    [Fact]
    public void The_table_names_its_seeds_and_splits_the_wins_by_stars()
    {
        static SimResult Run(ulong seed, string outcome, int score, int stars) => new()
        {
            level = 1, seed = seed, outcome = outcome, score = score, autoplay = true,
            extra = [new("stars", stars), new("endBonus", score / 2)],
        };
        // Four of five runs are won, hence 80 %. Stars are shared out among the wins alone: one,
        // two and one of four give 25, 50 and 25 %. The median 3500 lies between the won scores
        // 3000 and 4000; the lost 500 is left out.
        var rows = new List<LevelCheck.LevelRow>
        {
            new(1, null, [Run(101, "won", 1000, 1), Run(102, "won", 3000, 2), Run(103, "won", 4000, 2), Run(104, "won", 9000, 3), Run(105, "lost", 500, 1)]),
        };
        // The first seed is the base plus one, so base 100 with five seeds gives 101 to 105.
        var o = SimOptions.Parse(["--check-levels", "--seeds", "5", "--seed-base", "100"]);
        string table = LevelCheck.Table(rows, o);
        Assert.Contains("5 seeds, 101–105", table);
        Assert.Contains("| 1 | 80 % | 38–96 % |", table);
        Assert.Contains("| 25 % / 50 % / 25 % | 3500 |", table);
        Assert.Contains("median 50 %", LevelCheck.StarsSummary(rows));

        var file = Path.GetTempFileName();
        try
        {
            LevelCheck.WriteScores(file, rows, o);
            var lines = File.ReadAllLines(file);
            Assert.StartsWith("# ", lines[0]);
            Assert.Contains("--seed-base 100", lines[0]);
            // A score line holds the level number and then the won scores in rising order.
            Assert.Equal("1 1000 3000 4000 9000", lines[1]);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_level_table_goes_between_its_marks_and_replaces_the_old_one()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "# Levels\n\nintro\n");
            var o = SimOptions.Parse(["--check-levels", "--seeds", "3"]);
            // The file has no marks yet, so the first call must add them. The second must find
            // them and replace what lies between, leaving one begin mark and the intro untouched.
            LevelCheck.WriteDocs(file, "| old |\n", o);
            LevelCheck.WriteDocs(file, "| new |\n", o);
            var text = File.ReadAllText(file);
            Assert.StartsWith("# Levels\n\nintro\n", text);
            Assert.Contains("| new |", text);
            Assert.DoesNotContain("| old |", text);
            Assert.Single(Regex.Matches(text, Regex.Escape(LevelCheck.BEGIN_MARK)));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_fastest_wins_go_into_the_server_settings_and_a_level_without_a_win_keeps_its_value()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{\n  \"LevelRuns\": {\n    \"FastestWinSeconds\": [ 20.0, 30.0, 40.0 ],\n    \"MinimumShare\": 0.5\n  }\n}\n");
            static SimResult Run(int level, string outcome, double seconds) => new() { level = level, outcome = outcome, simulatedSeconds = seconds };
            // Level 1 takes its fastest win, 22.36, written as 22.4; the lost run of 9 seconds
            // does not count. Level 2 has no win and keeps 30.0. Level 4 lies past the end of the
            // three stored values, so the list grows by one.
            var rows = new List<LevelCheck.LevelRow>
            {
                new(1, null, [Run(1, "won", 25.04), Run(1, "won", 22.36), Run(1, "lost", 9)]),
                new(2, null, [Run(2, "lost", 12), Run(2, "running", 600)]),
                new(3, null, [Run(3, "won", 41.0)]),
                new(4, null, [Run(4, "won", 55.55)]),
            };

            LevelCheck.WriteFastestWins(file, rows);

            Assert.Equal("{\n  \"LevelRuns\": {\n    \"FastestWinSeconds\": [ 22.4, 30.0, 41.0, 55.5 ],\n    \"MinimumShare\": 0.5\n  }\n}\n",
                File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    public void Dispose()
    {
        // Preferences are static and would carry over into the next test. Some tests here start no
        // simulation, so there may be no current host to reset them on.
        if (VornBlast.Engine.GameHost.Current != null) CPrefs.Reset();
    }
}
