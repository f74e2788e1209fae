/*
 * Checks the reset arithmetic on its own and then its effect on a running backend. The first two
 * theories feed ResetSchedule with tables of times and need no server. The leaderboard tests log
 * players in, write scores through the ScoreAsync fixture and, where a reset matters, set the
 * manual clock on a boundary before reading the boards again. The last theory tries display names
 * against one that is already held. T turns the tables' times into UTC moments, and Board reduces
 * an answer to the three values compared.
 */
using System.Net;
using VornBlast.Server.Statistics;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Reset schedules (Day at 00:00 UTC, Week on Monday, Month on the 1st), versions,
/// kept boards, and display names.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// The added Z makes the text parse as UTC; without it the machine's time zone would be
    /// assumed. The argument must therefore carry no offset of its own.
    /// </summary>
    private static DateTimeOffset T(string s) => DateTimeOffset.Parse(s + "Z", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Interval, moment asked about, and expected next reset. Rows come in pairs just before and
    /// exactly on a boundary: a moment on the boundary gets the following one, so midnight of 5
    /// March gives 6 March.
    /// </summary>
    public static TheoryData<ResetInterval, string, string> NextResets => new()
    {
        { ResetInterval.Day, "2026-03-04T23:59:59.999", "2026-03-05T00:00:00" },
        { ResetInterval.Day, "2026-03-05T00:00:00", "2026-03-06T00:00:00" },
        { ResetInterval.Week, "2026-03-08T23:59:59", "2026-03-09T00:00:00" }, // Sunday → Monday
        { ResetInterval.Week, "2026-03-09T00:00:00", "2026-03-16T00:00:00" }, // Monday itself starts a week
        { ResetInterval.Week, "2026-12-31T12:00:00", "2027-01-04T00:00:00" }, // across the year
        { ResetInterval.Month, "2026-02-28T23:59:59", "2026-03-01T00:00:00" },
        { ResetInterval.Month, "2026-03-01T00:00:00", "2026-04-01T00:00:00" },
        { ResetInterval.Month, "2026-12-15T00:00:00", "2027-01-01T00:00:00" },
    };

    [Theory]
    [MemberData(nameof(NextResets))]
    public void Next_reset_is_the_next_boundary_in_utc(ResetInterval interval, string at, string expected) =>
        Assert.Equal(T(expected), ResetSchedule.NextReset(interval, T(at)));

    /// <summary>
    /// Interval, start of the title, moment asked about, and expected version. From Wednesday 4
    /// March to 23 March the Mondays 9, 16 and 23 are passed, which gives 3; from March to 1
    /// January ten month starts are passed.
    /// </summary>
    public static TheoryData<ResetInterval, string, string, int> Versions => new()
    {
        { ResetInterval.Day, "2026-03-04T10:00:00", "2026-03-04T23:59:59", 0 },
        { ResetInterval.Day, "2026-03-04T10:00:00", "2026-03-05T00:00:00", 1 },
        { ResetInterval.Week, "2026-03-04T10:00:00", "2026-03-08T23:59:59", 0 },
        { ResetInterval.Week, "2026-03-04T10:00:00", "2026-03-09T00:00:00", 1 },
        { ResetInterval.Week, "2026-03-04T10:00:00", "2026-03-23T00:00:00", 3 },
        { ResetInterval.Month, "2026-03-04T10:00:00", "2026-03-31T23:59:59", 0 },
        { ResetInterval.Month, "2026-03-04T10:00:00", "2027-01-01T00:00:00", 10 },
        { ResetInterval.Never, "2026-03-04T10:00:00", "2030-01-01T00:00:00", 0 },
    };

    /// <summary>
    /// Boundaries are counted, not elapsed lengths: from 10:00 on 4 March to the next midnight is
    /// only 14 hours, but the daily version is already 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Versions))]
    public void Version_counts_the_resets_since_the_title_began(ResetInterval interval, string start, string at, int version) =>
        Assert.Equal(version, ResetSchedule.Version(interval, T(start), T(at)));

    /// <summary>
    /// Reads the same board one hour before the weekly reset and exactly on it.
    /// </summary>
    [Fact]
    public async Task A_reset_starts_a_fresh_board_and_keeps_the_previous_one()
    {
        await using var b = await Backend.StartAsync(at: T("2026-03-08T23:00:00")); // Sunday
        var p = await b.LoginAsync("scorer");
        await b.ScoreAsync(p, 700);
        var before = await b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, p);
        Assert.Equal(("2026-03-09T00:00:00.000Z", 0, 1), Board(before));

        // Moving the clock is all the test does; the next read must already show the new version.
        b.Clock.Set(T("2026-03-09T00:00:00"));
        var after = await b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, p);
        // Without UseSpecificVersion the current board is answered, so version 0 has to be asked
        // for explicitly.
        var kept = await b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0, UseSpecificVersion = true, Version = 0 }, p);

        // Version 1 begins empty, and its own reset lies a week further on.
        Assert.Equal(("2026-03-16T00:00:00.000Z", 1, 0), Board(after));
        Assert.Equal(700, kept.Data.GetProperty("Leaderboard")[0].GetProperty("StatValue").GetInt32());
        WireSchema.AssertValidAnswer("GetLeaderboard", 200, kept.AnswerJson);
    }

    [Fact]
    public async Task Tournament_boards_hold_enrolled_players_and_reset_on_their_own_schedule()
    {
        // Two hours later both the day and the month end, but the week does not, so one clock
        // change can tell the schedules apart.
        await using var b = await Backend.StartAsync(at: T("2026-03-31T22:00:00")); // Tuesday, last day of the month
        var player = await b.LoginAsync("enrolled");
        var other = await b.LoginAsync("not-enrolled");
        await b.GrantAsync(player, "ZVO", 10);
        // Has to come before the scores, as only a player enrolled at that time is expected on the
        // daily and monthly boards.
        await b.CallAsync(player, "enrollTournament");
        foreach (var (p, v) in new[] { (player, 500), (other, 900) })
            await b.ScoreAsync(p, v);

        async Task<int> Entries(string board, TestPlayer p) =>
            (await b.ClientAsync("GetLeaderboard", new { StatisticName = board, StartPosition = 0 }, p)).Data.GetProperty("Leaderboard").GetArrayLength();

        Assert.Equal(1, await Entries("PlayerScoreDaily", player));
        Assert.Equal(1, await Entries("PlayerScoreMonthly", player));
        // The general board takes both players, which shows that the other score was recorded and
        // only kept off the tournament boards.
        Assert.Equal(2, await Entries("PlayerScore", player));
        b.Clock.Set(T("2026-04-01T00:00:00"));
        player = await b.LoginAsync("enrolled");
        Assert.Equal(0, await Entries("PlayerScoreDaily", player));
        Assert.Equal(0, await Entries("PlayerScoreMonthly", player));
        Assert.Equal(1, await Entries("PlayerScoreWeekly", player)); // the week runs on
    }

    /// <summary>
    /// The scores rank as b 500, d 400, a 300, c 100, at positions 0 to 3. Asking around a for two
    /// rows must give a at 2 and c at 3; a window centred on the caller would have begun with d.
    /// </summary>
    [Fact]
    public async Task Around_player_puts_the_caller_first_and_positions_count_from_zero()
    {
        await using var b = await Backend.StartAsync();
        var players = new List<TestPlayer>();
        foreach (var (name, score) in new[] { ("a", 300), ("b", 500), ("c", 100), ("d", 400) })
        {
            var p = await b.LoginAsync(name);
            players.Add(p);
            await b.ScoreAsync(p, score);
        }

        var around = await b.ClientAsync("GetLeaderboardAroundPlayer", new { StatisticName = "PlayerScore", MaxResultsCount = 2 }, players[0]);
        var rows = around.Data.GetProperty("Leaderboard");

        Assert.Equal(players[0].PlayFabId, rows[0].GetProperty("PlayFabId").GetString());
        Assert.Equal((2, 300), (rows[0].GetProperty("Position").GetInt32(), rows[0].GetProperty("StatValue").GetInt32()));
        Assert.Equal((3, 100), (rows[1].GetProperty("Position").GetInt32(), rows[1].GetProperty("StatValue").GetInt32()));
        WireSchema.AssertValidAnswer("GetLeaderboardAroundPlayer", 200, around.AnswerJson);
    }

    /// <summary>
    /// Name, expected status, and expected error, which is null when the name is accepted. The
    /// lengths test both sides of the limits 3 and 25, and the last two rows differ from the held
    /// "Taken" only in case.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string?> Names => new()
    {
        { "ab", HttpStatusCode.BadRequest, "InvalidParams" },
        { "abc", HttpStatusCode.OK, null },
        { new string('n', 25), HttpStatusCode.OK, null },
        { new string('n', 26), HttpStatusCode.BadRequest, "InvalidParams" },
        { " padded", HttpStatusCode.BadRequest, "InvalidParams" },
        { "TAKEN", HttpStatusCode.BadRequest, "NameNotAvailable" },
        { "taken", HttpStatusCode.BadRequest, "NameNotAvailable" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Display_names_are_3_to_25_characters_and_unique_in_any_case(string name, HttpStatusCode status, string? error)
    {
        await using var b = await Backend.StartAsync();
        var holder = await b.LoginAsync("holder");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Taken" }, holder);
        var p = await b.LoginAsync("naming");

        var x = await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, p);

        Assert.Equal(status, x.Status);
        if (error is not null) Assert.Equal(error, x.Error);
        var info = await b.ClientAsync("GetAccountInfo", new { }, p);
        // The field is absent while a player has no name, so its absence after a refusal proves
        // that nothing was stored. An accepted name must come back exactly as it was sent.
        var has = info.Data.GetProperty("AccountInfo").GetProperty("TitleInfo").TryGetProperty("DisplayName", out var shown);
        Assert.Equal(status == HttpStatusCode.OK, has);
        if (has) Assert.Equal(name, shown.GetString());
    }

    /// <summary>
    /// Count is the number of rows in this answer.
    /// </summary>
    private static (string NextReset, int Version, int Count) Board(Exchange x) => (
        x.Data.GetProperty("NextReset").GetString()!, x.Data.GetProperty("Version").GetInt32(), x.Data.GetProperty("Leaderboard").GetArrayLength());
}
