/*
 * Checks when a level run earns its Zuvo, by starting runs, moving the backend's clock by hand and
 * claiming the credit. A claim closes the open run whether it pays or not, and so does starting
 * another run, which is why the tests start a fresh run before each claim they expect to succeed.
 * Some tests read LevelRunStore directly for state that the answers don't show. The last one
 * compares the configured win times with the table in the docs.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The level-end Zuvo is paid once per level run that lasted its level's minimum.</summary>
public sealed class LevelRunTests
{
    /// <summary>
    /// Raises only the request limit. The level minimums stay in force, and the timing test depends
    /// on them.
    /// </summary>
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "10000" };
    private static readonly object Won = new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" };

    [Fact]
    public async Task Credits_fired_at_once_after_one_played_level_pay_once()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("burst");
        await b.PlayLevelAsync(p);

        // One run is there to be paid and 31 claims race for it, so one must succeed and the other
        // 30 must be told to play a level.
        var answers = await Task.WhenAll(Enumerable.Range(0, 31).Select(_ => b.CallAsync(p, "UpdateBalance", Won)));

        Assert.Single(answers, a => a.GetProperty("success").GetBoolean());
        Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
        Assert.All(answers.Where(a => !a.GetProperty("success").GetBoolean()),
            a => Assert.Equal("Play a level to earn its Zuvo.", a.GetProperty("data").GetString()));
    }

    /// <summary>
    /// The minimum is the fastest win times a share of 0.5: 8.7 seconds for level 1 and 24 for
    /// level 50.
    /// </summary>
    public static TheoryData<int, double> Minimums => new()
    {
        { 1, 17.4 * 0.5 },  // in the table: half the fastest win
        { 50, 48.0 * 0.5 },
    };

    [Theory]
    [MemberData(nameof(Minimums))]
    public async Task A_run_pays_from_its_level_minimum_on_and_a_shorter_one_ends_unpaid(int level, double minimumSeconds)
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("timed");
        var minimum = TimeSpan.FromSeconds(minimumSeconds);

        await b.CallAsync(p, "startLevelRun", new { level });
        // Stops half a second short of the minimum, at 8.2 seconds for level 1 and 23.5 for level
        // 50.
        b.Clock.Advance(minimum - TimeSpan.FromSeconds(0.5));
        var early = await b.CallAsync(p, "UpdateBalance", Won);
        Assert.Equal("This level ended too quickly to earn Zuvo.", early.GetProperty("data").GetString());
        // Five more minutes put the first run far past its minimum, so this refusal can only mean
        // that the early claim ended it.
        b.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False((await b.CallAsync(p, "UpdateBalance", Won)).GetProperty("success").GetBoolean()); // that run is over

        await b.CallAsync(p, "startLevelRun", new { level });
        // Advances by exactly the minimum, which must already pay: the bound is inclusive.
        b.Clock.Advance(minimum);
        Assert.True((await b.CallAsync(p, "UpdateBalance", Won)).GetProperty("success").GetBoolean());
        Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
    }

    [Fact]
    public async Task A_new_run_ends_the_open_one_and_a_tournament_run_is_marked_for_its_score()
    {
        // Copies Roomy so the shared dictionary stays unchanged, and sets the fee to 0 so that a
        // new player with no balance can enroll.
        await using var b = await Backend.StartAsync(new Dictionary<string, string?>(Roomy) { ["Rewards:TournamentFee"] = "0" });
        var p = await b.LoginAsync("runner");
        var first = (await b.CallAsync(p, "startLevelRun", new { level = 3 })).GetProperty("data").GetString()!;
        // Puts a minute between the two starts, so the end time checked below can't be mistaken
        // for the first run's own start.
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await b.CallAsync(p, "enrollTournament")).GetProperty("success").GetBoolean());
        var second = await b.CallAsync(p, "startLevelRun", new { level = 1, tournament = true });

        Assert.Equal("startLevelRun", second.GetProperty("type").GetString());
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), second.GetProperty("data").GetString()!);
        var (open, ended) = b.Db.Read(c => (LevelRunStore.FindOpen(c, null, p.PlayFabId), LevelRunStore.Find(c, null, p.PlayFabId, first)));
        Assert.Equal((1, true, (DateTimeOffset?)null, (long?)null), (open!.Level, open.Tournament, open.Ended, open.Score));
        // The replaced run ended unpaid at the moment the second one began. Exact equality works
        // because the clock moves only when the test advances it.
        Assert.Equal((false, b.Clock.GetUtcNow()), (ended!.Credited, ended.Ended!.Value));

        await b.Db.WriteAsync((c, tx) => Assert.True(LevelRunStore.SetScore(c, tx, p.PlayFabId, open.Id, 4200)));
        var other = await b.LoginAsync("other");
        // A score is set only when player and run id belong together. The refused 9999 must leave
        // the 4200 in place, which the last line reads back.
        await b.Db.WriteAsync((c, tx) => Assert.False(LevelRunStore.SetScore(c, tx, other.PlayFabId, open.Id, 9999))); // not theirs
        Assert.Equal(4200, b.Db.Read(c => LevelRunStore.Find(c, null, p.PlayFabId, open.Id))!.Score);
    }

    /// <summary>
    /// The cases are levels out of range at both ends, a level given as text, a missing level, and
    /// a tournament flag that is not a boolean.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":0}")]
    [InlineData("{\"level\":1001}")]
    [InlineData("{\"level\":\"one\"}")]
    [InlineData("{}")]
    [InlineData("{\"level\":2,\"tournament\":\"yes\"}")]
    public async Task A_bad_start_is_refused_and_opens_nothing(string args)
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("bad");
        var x = await b.RunAsync(p, "startLevelRun", System.Text.Json.JsonDocument.Parse(args).RootElement);

        Assert.Equal((HttpStatusCode.BadRequest, "InvalidParams"), (x.Status, x.Error));
        Assert.Null(b.Db.Read(c => LevelRunStore.FindOpen(c, null, p.PlayFabId)));
    }

    [Fact]
    public async Task The_minimums_follow_the_fastest_wins_of_the_level_table()
    {
        await using var b = await Backend.StartAsync();
        var docs = File.ReadAllText(Path.Combine(RepoFiles.Root, "docs", "LEVELS.md"));
        // the bot check's table, its "Fastest win (s)" column found by its header
        var lines = docs.Split('\n');
        int header = Array.FindIndex(lines, l => l.Contains("| Fastest win (s) |", StringComparison.Ordinal));
        Assert.True(header >= 0, "no Fastest win column in docs/LEVELS.md");
        // Trimming the outer pipes first avoids empty cells at the ends: "| 1 | 17.4 |" gives "1"
        // and "17.4". Header and rows are split the same way, so the column index fits both.
        static string[] Cells(string row) => row.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        int column = Array.IndexOf(Cells(lines[header]), "Fastest win (s)");
        // Skips the header and the separator line under it, then reads until the first line that
        // is not a table row. A level listed twice would throw in ToDictionary.
        var fastest = lines.Skip(header + 2).TakeWhile(l => l.StartsWith('|')).Select(Cells)
            .ToDictionary(c => int.Parse(c[0], CultureInfo.InvariantCulture), c => double.Parse(c[column], CultureInfo.InvariantCulture));
        var options = b.Service<LevelRunOptions>();

        // The lengths are compared first because the loop visits only levels from the docs and
        // would miss extra configured entries. Levels count from 1 and the array from 0, so level
        // 1 is at index 0.
        Assert.Equal(fastest.Count, options.FastestWinSeconds.Length);
        foreach (var (level, seconds) in fastest) Assert.Equal(seconds, options.FastestWinSeconds[level - 1]);
    }
}
