/*
 * Plays tournament weeks on a clock the tests set by hand: scores are posted on Sunday evening,
 * the clock moves past midnight UTC, and the payout is run. PayDueAsync books the award of a
 * closed week, and with a hold configured ReleaseDueAsync credits it later. The results are read
 * from player balances, the ledger, the tournament_prizes table and the getTournament answer. The
 * last test covers the board itself, which a score posted by a client must leave alone.
 */
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;
using VornBlast.Server.Tournaments;

namespace VornBlast.Server.Tests;

/// <summary>The prize of a closed tournament week: paid in sats to the top player, once, booked
/// in the ledger, and the same figure the enrolment panel announces.</summary>
public sealed class TournamentPrizeTests
{
    /// <summary>
    /// One hour before the week of Monday 2 March closes at midnight UTC; Monday below is one
    /// second after it.
    /// </summary>
    private static readonly DateTimeOffset Sunday = new(2026, 3, 8, 23, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Monday = new(2026, 3, 9, 0, 0, 1, TimeSpan.Zero);

    [Fact]
    public async Task The_top_player_of_a_closed_week_is_paid_once_however_often_the_payout_runs()
    {
        await using var b = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "1000" }, Sunday);
        var (ann, ben, cat) = (await b.LoginAsync("ann"), await b.LoginAsync("ben"), await b.LoginAsync("cat"));
        await b.ScoreAsync(ann, 4000);
        await b.ScoreAsync(ben, 9000);
        // Separates the two scores of 9000 in time, so that ben's is the earlier one. The clock is
        // still inside the week.
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        await b.ScoreAsync(cat, 9000); // a tie goes to who got there first
        Assert.Empty(await b.Service<TournamentPrizes>().PayDueAsync()); // the week is still running

        b.Clock.Set(Monday);
        // the background service, two screens asking and a direct call, all at once
        var prizes = b.Service<TournamentPrizes>();
        // Several callers may find the week unpaid at the same moment, and one of them must win.
        // The call after this block covers the other case, a run that finds the week already
        // booked.
        await Task.WhenAll(prizes.PayDueAsync(), prizes.PayDueAsync(),
            b.CallAsync(ann, "getTournament"), b.CallAsync(cat, "isEnrolledInTournament"));
        await prizes.PayDueAsync();

        // 17000 is the prize when no setting overrides it. A second payment would show here as
        // 34000.
        Assert.Equal((17000L, 0L, 0L), (await b.BalanceAsync(ben, "BTC"), await b.BalanceAsync(ann, "BTC"), await b.BalanceAsync(cat, "BTC")));
        var rows = b.Db.Read(c => c.Query(null, "SELECT player_id, currency, delta, detail FROM ledger WHERE reason=$r",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)), ("$r", TournamentPrizes.Reason)));
        // The detail names the week by its Monday, 2 March, though the scores came on Sunday 8
        // March. Assert.Single also fails on an extra row for another player.
        Assert.Equal((ben.PlayFabId, "BTC", 17000L, "week:2026-03-02"), Assert.Single(rows));
    }

    [Fact]
    public async Task A_booked_prize_is_held_for_its_delay_and_an_operator_hold_keeps_it_until_lifted()
    {
        await using var b = await Backend.StartAsync(new() { ["Rewards:TournamentPrizeHoldHours"] = "48" }, Sunday);
        var ben = await b.LoginAsync("ben");
        await b.ScoreAsync(ben, 9000);
        b.Clock.Set(Monday);
        var prizes = b.Service<TournamentPrizes>();
        Assert.Equal(17000, Assert.Single(await prizes.PayDueAsync()).Amount); // booked for the winner...
        Assert.Equal(0, await b.BalanceAsync(ben, "BTC"));                     // ...and held

        // 47 of the 48 hours: the delay alone still holds the prize.
        b.Clock.Advance(TimeSpan.FromHours(47));
        await prizes.ReleaseDueAsync();
        Assert.Equal(0, PrizeCredits(b));
        // an operator holds it for review just before the delay ends
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE tournament_prizes SET operator_hold=1"));
        // Now 49 hours have passed, so the operator's hold is the one thing keeping the prize
        // back.
        b.Clock.Advance(TimeSpan.FromHours(2));
        await prizes.ReleaseDueAsync();
        Assert.Equal(0, PrizeCredits(b));

        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE tournament_prizes SET operator_hold=0"));
        ben = await b.LoginAsync("ben"); // two days on: a new session
        // Two releases and a screen run at once after the hold is lifted; the exact balance below
        // shows that one of them credited the prize.
        await Task.WhenAll(prizes.ReleaseDueAsync(), prizes.ReleaseDueAsync(), b.CallAsync(ben, "getTournament"));
        Assert.Equal(17000, await b.BalanceAsync(ben, "BTC"));                 // released once
        Assert.NotNull(b.Db.Read(c => c.Scalar<string>(null, "SELECT released FROM tournament_prizes WHERE player_id=$p", ("$p", ben.PlayFabId))));
    }

    /// <summary>
    /// Counts prize rows in the ledger for all players. It stays 0 while a prize is merely booked,
    /// because the ledger row comes with the credit.
    /// </summary>
    private static long PrizeCredits(Backend b) =>
        b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM ledger WHERE reason=$r", ("$r", TournamentPrizes.Reason)));

    [Fact]
    public async Task A_week_without_scores_pays_nobody_and_the_next_winner_is_still_paid()
    {
        await using var b = await Backend.StartAsync(at: Sunday);
        var ann = await b.LoginAsync("ann");
        b.Clock.Set(Monday);
        // A week without scores still yields one award, with amount 0; ann has logged in but not
        // played.
        Assert.Equal(0, Assert.Single(await b.Service<TournamentPrizes>().PayDueAsync()).Amount);

        await b.ScoreAsync(ann, 100);
        // Closes the week that began on 9 March, in which ann scored. The single award below also
        // shows that the empty week is not handed out again.
        b.Clock.Set(Monday.AddDays(7));
        var award = Assert.Single(await b.Service<TournamentPrizes>().PayDueAsync());

        Assert.Equal(("week:2026-03-09", ann.PlayFabId, 17000L), (award.Period, award.PlayerId, award.Amount));
        Assert.Equal(17000, await b.BalanceAsync(await b.LoginAsync("ann"), "BTC"));
    }

    /// <summary>
    /// Null leaves the setting out and so tests the default; "250" tests an override.
    /// </summary>
    [Theory]
    [InlineData(null, 17000)]
    [InlineData("250", 250)]
    public async Task The_announced_prize_is_the_paid_prize(string? setting, int expected)
    {
        var settings = new Dictionary<string, string?>();
        if (setting is not null) settings["Rewards:TournamentPrize"] = setting;
        await using var b = await Backend.StartAsync(settings, Sunday);
        var ann = await b.LoginAsync("ann");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Ann" }, ann);
        await b.ScoreAsync(ann, 100);

        var before = await b.CallAsync(ann, "getTournament");
        b.Clock.Set(Monday);
        // No direct PayDueAsync here: the first screen opened after the close must already show
        // the winner, and the balance must hold the prize.
        var after = await b.CallAsync(ann, "getTournament");

        Assert.Equal(expected, before.GetProperty("prize").GetInt32());
        Assert.Equal($"The Top Player will get {expected} SATS at the end of tournament", before.GetProperty("data").GetString());
        Assert.Equal(("2026-03-09T00:00:00.000Z", 10), (before.GetProperty("ends").GetString(), before.GetProperty("fee").GetInt32()));
        Assert.Equal(expected, await b.BalanceAsync(ann, "BTC"));
        Assert.Equal(("Ann", expected), (after.GetProperty("lastWinner").GetString(), after.GetProperty("lastPrize").GetInt32()));
    }

    [Fact]
    public async Task A_score_posted_by_the_client_is_answered_and_changes_no_board()
    {
        await using var b = await Backend.StartAsync();
        var ann = await b.LoginAsync("ann");
        await b.ScoreAsync(ann, 1200);

        // The value still fits an int and lies far above 1200, so it would show on a board that
        // keeps the best score as well as on one that keeps the latest.
        var posted = await b.ClientAsync("UpdatePlayerStatistics",
            new { Statistics = new[] { new { StatisticName = "PlayerScore", Value = 2_000_000_000 } } }, ann);
        var board = await b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, ann);

        Assert.Equal(System.Net.HttpStatusCode.OK, posted.Status);
        Assert.Equal(1200, Assert.Single(board.Data.GetProperty("Leaderboard").EnumerateArray()).GetProperty("StatValue").GetInt32());
    }
}
