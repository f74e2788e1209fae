/*
 * Checks which tournament scores are recorded, by calling the server's functions as a player
 * would. Tests that need an entrant start with Enrolled; a run is then opened, the clock moves on
 * and a score is submitted, either step by step or through TournamentRunAsync. The reply's
 * "success" and "data" give the verdict, and Board shows what reached the leaderboard. Each test
 * starts a Backend of its own, so scores do not carry over.
 */
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Tournament scores enter the boards only from a tournament run the server opened,
/// once, and only up to what the run could earn in its real duration.</summary>
public sealed class TournamentScoreTests
{
    // these cases are about the rules around a score, so the score sent stands for what its replay yields
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "10000", ["Replays:TrustClaimedScores"] = "true" };

    /// <summary>
    /// Grants 10 ZVO before enrolling, which covers the default fee of 10. The caller takes over
    /// the Backend and must dispose it, hence the "await using" line after each call.
    /// </summary>
    private static async Task<(Backend, TestPlayer)> Enrolled(string name = "runner")
    {
        var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync(name);
        await b.GrantAsync(p, "ZVO", 10);
        await b.CallAsync(p, "enrollTournament");
        return (b, p);
    }

    /// <summary>
    /// Gives only the values, in board order from the top; a board without scores gives an empty
    /// array.
    /// </summary>
    private static async Task<int[]> Board(Backend b, TestPlayer p, string statistic = "PlayerScore") =>
        (await b.ClientAsync("GetLeaderboard", new { StatisticName = statistic, StartPosition = 0 }, p)).Data
            .GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("StatValue").GetInt32()).ToArray();

    /// <summary>
    /// The limits come from 60 × 3000 = 180,000 and, for the long run, from the 150-second cap: 150
    /// × 3000 = 450,000. Each is tried exactly and one point above. Two seconds allow only 6000
    /// points, and a negative score is refused although it lies below the limit.
    /// </summary>
    public static TheoryData<double, int, bool> Bounds => new()
    {
        // seconds the run lasted, score sent, recorded (3000 points a second, at most 120 + 30 s)
        { 60, 180_000, true },
        { 60, 180_001, false },
        { 600, 450_000, true },   // a long pause earns nothing beyond the countdown and its grace
        { 600, 450_001, false },
        { 2, 2_000_000_000, false },
        { 60, -5, false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public async Task A_score_above_what_the_run_could_earn_leaves_every_board_unchanged(double seconds, int score, bool recorded)
    {
        var (b, p) = await Enrolled();
        await using var _ = b;
        // A first score of 1000 gives the boards a known value, so a refused score must leave 1000
        // behind and not merely an empty board.
        Assert.True((await b.TournamentRunAsync(p, 1000)).GetProperty("success").GetBoolean());

        var r = await b.TournamentRunAsync(p, score, seconds);

        Assert.Equal(recorded, r.GetProperty("success").GetBoolean());
        // Boards keep the best score: 180,000 replaces the 1000, while a refused 180,001 or -5
        // leaves it.
        var best = recorded ? Math.Max(score, 1000) : 1000;
        foreach (var board in new[] { "PlayerScore", "PlayerScoreDaily", "PlayerScoreWeekly", "PlayerScoreMonthly" })
            Assert.Equal(new[] { best }, await Board(b, p, board));
    }

    [Fact]
    public async Task Only_the_players_own_tournament_run_of_this_week_counts_and_only_once()
    {
        var (b, p) = await Enrolled();
        await using var _ = b;
        var other = await b.LoginAsync("other");
        // Opened by the same call as the run below but without the tournament flag, which is the
        // only difference tested.
        var practice = (await b.CallAsync(p, "startLevelRun", new { level = 1 })).GetProperty("data").GetString()!;
        var run = (await b.CallAsync(p, "startLevelRun", new { level = 1, tournament = true })).GetProperty("data").GetString()!;
        // Ninety seconds allow 270,000 points, so none of the refusals below can come from the
        // score limit.
        b.Clock.Advance(TimeSpan.FromSeconds(90));

        async Task<string> Submit(TestPlayer who, string id, int score)
        {
            var r = await b.CallAsync(who, "submitTournamentScore", new { runId = id, score });
            // Verdict and message are joined into one string, so each assertion checks both.
            return (r.GetProperty("success").GetBoolean() ? "ok: " : "no: ") + r.GetProperty("data").GetString();
        }

        Assert.Equal("no: This is not a tournament run of yours.", await Submit(p, practice, 100));
        // Tried before the owner submits: the success that follows shows that a stranger's attempt
        // does not use the run up.
        Assert.Equal("no: This is not a tournament run of yours.", await Submit(other, run, 100));
        Assert.Equal("ok: Score recorded: 5000", await Submit(p, run, 5000));
        // The second score is higher than the first, so a board still at 5000 proves that it was
        // not recorded.
        Assert.Equal("no: This run's score was already submitted.", await Submit(p, run, 6000));
        Assert.Equal(new[] { 5000 }, await Board(b, p));

        // This run is valid and unused, so the end of its week is the only reason left to refuse
        // it.
        var late = (await b.CallAsync(p, "startLevelRun", new { level = 1, tournament = true })).GetProperty("data").GetString()!;
        b.Clock.Set(new DateTimeOffset(2026, 3, 9, 0, 0, 30, TimeSpan.Zero)); // the week ended during the run
        // A new login after the clock jump keeps the refusal about the week and not about an old
        // ticket.
        p = await b.LoginAsync("runner");
        Assert.Equal("no: The tournament this run belonged to has ended.", await Submit(p, late, 100));
    }

    [Fact]
    public async Task A_player_not_enrolled_gets_no_tournament_score()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("guest");
        var r = await b.TournamentRunAsync(p, 500);
        Assert.Equal((false, "Enrol in the tournament first."), (r.GetProperty("success").GetBoolean(), r.GetProperty("data").GetString()));
        // The refusal alone would not show that nothing was written, so the board is read as well.
        Assert.Empty(await Board(b, p));
    }

    [Fact]
    public async Task The_zuvo_credit_comes_from_the_recorded_score_not_the_one_sent()
    {
        var (b, p) = await Enrolled();
        await using var _ = b;
        await b.TournamentRunAsync(p, 3200);
        // Read after the run, so that the difference below holds only what "addZuvo" credited.
        var before = await b.BalanceAsync(p, "ZVO");

        // The score sent is far above the recorded 3200; the credit must still be 3 ZVO, the
        // amount due for 3200.
        var credit = await b.CallAsync(p, "addZuvo", new { score = 2_000_000_000, type = "tournament", timestamp = b.Clock.GetUtcNow().ToUnixTimeSeconds(), isTournamentFee = false });
        // The timestamp differs by a second from the first claim, so the refusal does not depend
        // on an identical request.
        var again = await b.CallAsync(p, "addZuvo", new { score = 3200, type = "tournament", timestamp = b.Clock.GetUtcNow().ToUnixTimeSeconds() - 1, isTournamentFee = false });

        Assert.True(credit.GetProperty("success").GetBoolean(), credit.ToString());
        Assert.Equal(before + 3, await b.BalanceAsync(p, "ZVO"));
        Assert.Contains("already claimed", again.GetProperty("data").GetString());
    }

    [Fact]
    public async Task A_free_tournament_enrols_without_zuvo_and_books_no_fee()
    {
        // No ZVO is granted in this test; with the fee at 0 enrolment must work without it.
        await using var b = await Backend.StartAsync(new() { ["Rewards:TournamentFee"] = "0", ["Replays:TrustClaimedScores"] = "true" });
        var p = await b.LoginAsync("free");

        var r = await b.CallAsync(p, "enrollTournament");

        Assert.True(r.GetProperty("success").GetBoolean(), r.ToString());
        Assert.True((await b.CallAsync(p, "isEnrolledInTournament")).GetProperty("success").GetBoolean());
        // Counts the whole ledger, so even a fee row with an amount of zero would fail the test.
        Assert.Equal(0, b.Db.Read(c => Storage.Sql.Scalar<long>(c, null, "SELECT COUNT(*) FROM ledger")));
    }
}
