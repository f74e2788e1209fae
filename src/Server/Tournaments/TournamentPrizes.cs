using System.Data.Common;
using VornBlast.Server.Accounts;
using VornBlast.Server.Money;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tournaments;

/// <summary>
/// Books the prize of every closed tournament period for the top player of its board, and
/// releases it to the winner's balance once <see cref="TournamentOptions.TournamentPrizeHoldHours"/>
/// have passed, unless an operator holds it (<c>tournament_prizes.operator_hold</c>). Each period
/// gets one row in tournament_prizes, and the credit is written in the same transaction that
/// marks the row released, so however often and however concurrently this runs, a period pays once.
/// </summary>
public sealed class TournamentPrizes(Database db, Ledger ledger, TournamentOptions rewards, TimeProvider clock, TitleClock title)
{
    public const string Reason = "tournamentPrize";

    /// <summary>The board that decides the winner: the weekly one, the enrolment's period.</summary>
    public static readonly StatisticDefinition Board = StatisticDefinition.All[StatisticDefinition.PlayerScore];

    public sealed record Award(string Period, string? PlayerId, string? DisplayName, long Score, long Amount);

    // Versions below this are settled; saves a write transaction on every call between resets.
    private int _settledBelow;

    /// <returns>The awards booked by this call (periods already settled are skipped).</returns>
    public async Task<List<Award>> PayDueAsync()
    {
        var current = ResetSchedule.Version(Board.Reset, title.Start, clock.GetUtcNow());
        if (current <= Volatile.Read(ref _settledBelow)) return [];
        var booked = await db.WriteAsync((c, tx) => Settle(c, tx, current));
        Volatile.Write(ref _settledBelow, current);
        return booked;
    }

    private List<Award> Settle(DbConnection c, DbTransaction tx, int current)
    {
        var now = clock.GetUtcNow();
        var first = ResetSchedule.PeriodStart(Board.Reset, title.Start);
        var booked = new List<Award>();
        for (int version = 0; version < current; version++)
        {
            var period = TournamentPeriod.Key(first.AddDays(7 * version));
            if (c.Scalar<long>(tx, "SELECT COUNT(*) FROM tournament_prizes WHERE period=$k", ("$k", period)) > 0) continue;
            var top = c.Query(tx,
                """
                SELECT s.player_id, p.display_name, s.value FROM stat_values s JOIN players p ON p.id = s.player_id
                WHERE s.statistic=$s AND s.version=$v
                ORDER BY s.value DESC, s.updated, s.player_id LIMIT 1
                """,
                r => (Id: r.GetString(0), Name: r.StringOrNull(1), Score: r.GetInt64(2)),
                ("$s", Board.Name), ("$v", version));
            var winner = top.Count == 1 && top[0].Score > 0 ? top[0] : default;
            long amount = winner.Id is null ? 0 : rewards.TournamentPrize;
            var releaseAfter = now + TimeSpan.FromHours(Math.Max(0, rewards.TournamentPrizeHoldHours));
            c.Exec(tx, "INSERT INTO tournament_prizes(period, player_id, score, amount, at, release_after) VALUES($k, $p, $s, $a, $t, $r)",
                ("$k", period), ("$p", winner.Id), ("$s", winner.Id is null ? null : winner.Score), ("$a", amount), ("$t", Stamp.Db(now)),
                ("$r", Stamp.Db(releaseAfter)));
            booked.Add(new Award(period, winner.Id, winner.Name, winner.Score, amount));
        }
        Release(c, tx, now);
        return booked;
    }

    /// <summary>Pays every booked prize whose hold is over and that no operator holds.</summary>
    public Task<int> ReleaseDueAsync() => db.WriteAsync((c, tx) => Release(c, tx, clock.GetUtcNow()));

    private int Release(DbConnection c, DbTransaction tx, DateTimeOffset now)
    {
        var due = c.Query(tx,
            "SELECT period, player_id, amount FROM tournament_prizes WHERE released IS NULL AND operator_hold = 0 AND (release_after IS NULL OR release_after <= $t)",
            r => (Period: r.GetString(0), Player: r.StringOrNull(1), Amount: r.GetInt64(2)), ("$t", Stamp.Db(now)));
        foreach (var (period, player, amount) in due)
        {
            if (c.Exec(tx, "UPDATE tournament_prizes SET released=$t WHERE period=$k AND released IS NULL", ("$t", Stamp.Db(now)), ("$k", period)) != 1) continue;
            if (amount > 0 && player is not null) ledger.Apply(c, tx, player, Currencies.Sats, amount, Reason, period);
        }
        return due.Count;
    }

    /// <summary>Inside the caller's write: pays one booked prize now, whatever its hold (an
    /// operator's release). False when it was paid already.</summary>
    public bool ReleaseNow(DbConnection c, DbTransaction tx, string period, DateTimeOffset now)
    {
        var row = c.Query(tx, "SELECT player_id, amount FROM tournament_prizes WHERE period=$k AND released IS NULL",
            r => (Player: r.StringOrNull(0), Amount: r.GetInt64(1)), ("$k", period)).FirstOrDefault();
        if (row == default) return false;
        if (c.Exec(tx, "UPDATE tournament_prizes SET released=$t, operator_hold=0 WHERE period=$k AND released IS NULL", ("$t", Stamp.Db(now)), ("$k", period)) != 1)
            return false;
        if (row.Amount > 0 && row.Player is not null) ledger.Apply(c, tx, row.Player, Currencies.Sats, row.Amount, Reason, period);
        return true;
    }

    /// <summary>The last settled period with a winner, for the announcement.</summary>
    public Award? LastWinner() => db.Read(c => c.Query(null,
        """
        SELECT t.period, t.player_id, p.display_name, t.score, t.amount FROM tournament_prizes t
        JOIN players p ON p.id = t.player_id WHERE t.amount > 0 ORDER BY t.period DESC LIMIT 1
        """,
        r => new Award(r.GetString(0), r.GetString(1), r.StringOrNull(2), r.GetInt64(3), r.GetInt64(4))).FirstOrDefault());
}

/// <summary>Settles closed periods shortly after they close, and once at start-up.</summary>
public sealed class TournamentPrizeService(TournamentPrizes prizes, TimeProvider clock, ILogger<TournamentPrizeService> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                foreach (var a in await prizes.PayDueAsync())
                    if (a.Amount > 0) log.LogInformation("Tournament {Period}: {Amount} sats booked for the top player, held before release", a.Period, a.Amount);
                await prizes.ReleaseDueAsync();
            }
            catch (Exception e) when (e is DbException or InvalidOperationException)
            {
                log.LogWarning(e, "Tournament prizes could not be settled; trying again in a minute");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
