/*
 * Reads the rows behind the operators' pages and maps them by column position into immutable
 * records. The shared SELECT texts fix a column order that ReadPlayer, ReadRun and ReadPayout rely
 * on, so a text and its reader have to change together. Methods append their own WHERE, ORDER BY
 * and LIMIT to those texts and send values as named parameters. A payout's state is partly
 * derived: a hold replaces the stored status in the records, and the filter in PayoutList follows
 * the same idea.
 */
using System.Data.Common;
using VornBlast.Server.Accounts;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>What the console's pages show, read with plain queries through the one data door.
/// Nothing here writes.</summary>
public sealed class ConsoleQueries(Database db)
{
    /// <summary>
    /// BanReason comes from a left join and is null for a player without a ban row; the views take
    /// null to mean active.
    /// </summary>
    public sealed record PlayerRow(string Id, string? DisplayName, string? ProviderTag, string Created, string? LastLogin, string? BanReason);
    /// <summary>
    /// At keeps the stored text, as the times in the other records do; ConsoleViews cuts them by
    /// position for display.
    /// </summary>
    public sealed record LedgerRow(long Id, string At, string Currency, long Delta, long BalanceAfter, string Reason, string? Detail);
    /// <summary>
    /// Flags is a comma-separated list, split only when shown. HasReplay says that a replay row
    /// exists, without its bytes being loaded.
    /// </summary>
    public sealed record RunRow(string Id, int Level, bool Tournament, string Started, string? Ended, bool Credited, long? Score,
        string? Outcome, bool Verified, string? Refusal, string? Flags, bool HasReplay);
    /// <summary>
    /// State is not always the stored status: ReadPayout puts Held there whenever HoldReason is
    /// set.
    /// </summary>
    public sealed record PayoutRow(long Id, string PlayerId, string? DisplayName, string Channel, string Currency, long Amount, string Destination, string At,
        string State, string? HoldReason, string? Failure);
    public sealed record SessionRow(string Created, string Expires);
    /// <summary>
    /// PlayerId is null for a period that closed without a winner. WinningRun is filled in by a
    /// second step in Prizes, and stays null when no run fits.
    /// </summary>
    public sealed record PrizeRow(string Period, string? PlayerId, string? DisplayName, long? Score, long Amount, string At,
        string? ReleaseAfter, string? Released, bool OperatorHold, RunRow? WinningRun);

    /// <summary>
    /// Only the ledger is paged, and MoreLedger tells whether an older page exists. The runs,
    /// payouts, sessions and audit entries are cut at fixed limits.
    /// </summary>
    public sealed record PlayerPage(PlayerRow Player, IReadOnlyList<(string Currency, long Amount)> Balances,
        IReadOnlyList<LedgerRow> Ledger, bool MoreLedger, IReadOnlyList<RunRow> Runs, IReadOnlyList<PayoutRow> Payouts,
        IReadOnlyList<SessionRow> Sessions, IReadOnlyList<Audit.Entry> Audit);

    /// <summary>Payout states as the console names them: the payout's status, or held while an operator holds it.</summary>
    public static readonly string[] PayoutStates = [Money.Payouts.Requested, Money.Payouts.Sent, Money.Payouts.Paid, Money.Payouts.Failed, Held];

    /// <summary>
    /// Stands for a row in payout_holds, not for a value looked up in payouts.status. ConsoleViews
    /// compares with the literal text, so a change here has to be made there too.
    /// </summary>
    public const string Held = "held";

    /// <summary>
    /// The left joins keep players who have no provider link or no ban. One row per player rests on
    /// there being at most one link and one ban for each. The text ends without a space, so
    /// whatever is appended must begin with one.
    /// </summary>
    private const string PlayerColumns = """
        SELECT p.id, p.display_name, z.gamertag, p.created, p.last_login, b.reason
        FROM players p LEFT JOIN zbd_links z ON z.player_id = p.id LEFT JOIN bans b ON b.player_id = p.id
        """;

    /// <summary>By exact id, or by a part of the display name or of the payment provider's tag
    /// (letter case ignored); at most 50.</summary>
    public List<PlayerRow> Search(string text)
    {
        text = text.Trim();
        // Without this return the pattern would be two bare wildcards and would match every player
        // who has a display name.
        if (text.Length == 0) return [];
        // Lower case on both sides makes the match ignore case. The text 50%_A becomes %50\%\_a%,
        // in which only the outer percent signs are wildcards.
        var like = "%" + EscapeLike(text.ToLowerInvariant()) + "%";
        // The id is compared whole, with the typed text put in capitals, so an id stored in
        // capitals is found however it was typed. A null name or tag never matches a LIKE, which
        // leaves such players findable by their other columns.
        return db.Read(c => c.Query(null, PlayerColumns + """
             WHERE p.id = $id OR lower(p.display_name) LIKE $like ESCAPE '\' OR lower(z.gamertag) LIKE $like ESCAPE '\'
            ORDER BY p.display_name, p.id LIMIT 50
            """, ReadPlayer, ("$id", text.ToUpperInvariant()), ("$like", like)));
    }

    /// <summary>The players who signed in last, for the search page before a search.</summary>
    public List<PlayerRow> Latest(int limit) =>
        db.Read(c => c.Query(null, PlayerColumns + " ORDER BY p.last_login DESC, p.id LIMIT $n", ReadPlayer, ("$n", limit)));

    /// <summary>
    /// Gathers everything for one player's page inside a single Read, or returns null when the id
    /// matches no player. The id is compared exactly as given, and page counts from 0.
    /// </summary>
    public PlayerPage? Player(string id, int page, int pageSize)
    {
        return db.Read(c =>
        {
            var player = c.Query(null, PlayerColumns + " WHERE p.id = $id", ReadPlayer, ("$id", id)).FirstOrDefault();
            if (player is null) return null;
            var balances = c.Query(null, "SELECT currency, amount FROM balances WHERE player_id=$p ORDER BY currency",
                r => (r.GetString(0), r.GetInt64(1)), ("$p", id));
            // Asks for one row more than the page holds, to learn whether an older page exists
            // without a COUNT. With a page size of 25, page 2 takes 26 rows from offset 50; if the
            // 26th arrives, more is true and that row is removed again. The cast makes the offset
            // a 64-bit product.
            var ledger = c.Query(null, """
                SELECT id, at, currency, delta, balance_after, reason, detail FROM ledger WHERE player_id=$p
                ORDER BY id DESC LIMIT $n OFFSET $o
                """, r => new LedgerRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), r.StringOrNull(6)),
                ("$p", id), ("$n", pageSize + 1), ("$o", (long)page * pageSize));
            var more = ledger.Count > pageSize;
            if (more) ledger.RemoveAt(pageSize);
            var runs = c.Query(null, RunSelect + " WHERE r.player_id=$p ORDER BY r.started DESC LIMIT 25", ReadRun, ("$p", id));
            // Uses the helper on the open connection; the public Payouts method would start
            // another Read inside this one.
            var payouts = PayoutList(c, null, null, id, 100);
            var sessions = c.Query(null, "SELECT created, expires FROM sessions WHERE player_id=$p ORDER BY created DESC LIMIT 20",
                r => new SessionRow(r.GetString(0), r.GetString(1)), ("$p", id));
            return new PlayerPage(player, balances, ledger, more, runs, payouts, sessions, Audit.Latest(c, id, 50));
        });
    }

    /// <summary>Payouts, newest first, of one state, one channel and/or one player when given.</summary>
    public List<PayoutRow> Payouts(string? state, string? channel, string? playerId, int limit = 200) =>
        db.Read(c => PayoutList(c, state, channel, playerId, limit));

    public PayoutRow? Payout(long id) => db.Read(c => c.Query(null, PayoutSelect + " WHERE o.id=$id", ReadPayout, ("$id", id)).FirstOrDefault());

    /// <summary>
    /// Columns 8 and 9 are the hold's reason and the stored status, which ReadPayout merges into
    /// one state. The inner join lists a payout only if its player row exists.
    /// </summary>
    private const string PayoutSelect = """
        SELECT o.id, o.player_id, p.display_name, o.channel, o.currency, o.amount, o.destination, o.at, h.reason, o.status, o.failure
        FROM payouts o JOIN players p ON p.id = o.player_id LEFT JOIN payout_holds h ON h.payout_id = o.id
        """;

    /// <summary>
    /// A null filter adds no clause, and the given ones are joined with AND. For state held and a
    /// player the condition reads: h.payout_id IS NOT NULL AND o.player_id = $p. An empty string is
    /// not null and would be matched as a value, so callers turn it into null first.
    /// </summary>
    private static List<PayoutRow> PayoutList(DbConnection c, string? state, string? channel, string? playerId, int limit)
    {
        // The filters are fixed clauses; only their values travel, as parameters.
        var where = new List<string>();
        var args = new List<(string, object?)> { ("$n", limit) };
        // A held payout is listed under held and left out of the list for its stored status, so
        // the filter agrees with the state shown in the row.
        if (state == Held) where.Add("h.payout_id IS NOT NULL");
        else if (state is not null)
        {
            where.Add("o.status = $s AND h.payout_id IS NULL");
            args.Add(("$s", state));
        }
        if (channel is not null)
        {
            where.Add("o.channel = $ch");
            args.Add(("$ch", channel));
        }
        if (playerId is not null)
        {
            where.Add("o.player_id = $p");
            args.Add(("$p", playerId));
        }
        var sql = PayoutSelect + (where.Count == 0 ? "" : " WHERE " + string.Join(" AND ", where)) + " ORDER BY o.id DESC LIMIT $n";
        return c.Query(null, sql, ReadPayout, [.. args]);
    }

    /// <summary>
    /// The subquery counts replay rows instead of joining them, so a run stays one row and no
    /// replay bytes are read.
    /// </summary>
    private const string RunSelect = """
        SELECT r.id, r.level, r.tournament, r.started, r.ended, r.credited, r.score, r.outcome, r.verified, r.refusal, r.flags,
               (SELECT COUNT(*) FROM level_run_replays x WHERE x.run_id = r.id)
        FROM level_runs r
        """;

    private static RunRow ReadRun(DbDataReader r) => new(r.GetString(0), r.GetInt32(1), r.GetInt64(2) != 0, r.GetString(3), r.StringOrNull(4),
        r.GetInt64(5) != 0, r.IsDBNull(6) ? null : r.GetInt64(6), r.StringOrNull(7), r.GetInt64(8) != 0, r.StringOrNull(9), r.StringOrNull(10), r.GetInt64(11) > 0);

    /// <summary>Closed periods, newest first, each with the run that won it: the winner's best
    /// tournament run started in that week.</summary>
    public List<PrizeRow> Prizes(int limit = 20) => db.Read(c =>
    {
        // The left join keeps periods without a winner. The order is that of the period key as
        // text. The last constructor argument is null because the winning run is looked up
        // afterwards.
        var rows = c.Query(null, """
            SELECT t.period, t.player_id, p.display_name, t.score, t.amount, t.at, t.release_after, t.released, t.operator_hold
            FROM tournament_prizes t LEFT JOIN players p ON p.id = t.player_id ORDER BY t.period DESC LIMIT $n
            """, r => new PrizeRow(r.GetString(0), r.StringOrNull(1), r.StringOrNull(2), r.IsDBNull(3) ? null : r.GetInt64(3), r.GetInt64(4), r.GetString(5),
                r.StringOrNull(6), r.StringOrNull(7), r.GetInt64(8) != 0, null), ("$n", limit));
        // One more query runs for each period that has a winner, so the default limit of 20 means
        // at most 21 queries. ToList makes them run here, while the connection is still open to
        // this callback.
        return rows.Select(p => p.PlayerId is null ? p : p with { WinningRun = WinningRun(c, p.PlayerId, p.Period) }).ToList();
    });

    /// <summary>
    /// Works only for keys made of week: and a date; others give null. The date is read as UTC and
    /// starts a half-open range of seven days: a week beginning on the 6th covers runs started from
    /// 00:00 on the 6th up to, but not including, 00:00 on the 13th. Of equal scores the earlier
    /// run wins.
    /// </summary>
    private static RunRow? WinningRun(DbConnection c, string playerId, string period)
    {
        if (!period.StartsWith("week:", StringComparison.Ordinal) || !DateTimeOffset.TryParse(period[5..], System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal, out var from)) return null;
        return c.Query(null, RunSelect + """
             WHERE r.player_id=$p AND r.tournament=1 AND r.started >= $from AND r.started < $to AND r.score IS NOT NULL
            ORDER BY r.score DESC, r.started LIMIT 1
            """, ReadRun, ("$p", playerId), ("$from", Stamp.Db(from)), ("$to", Stamp.Db(from.AddDays(7)))).FirstOrDefault();
    }

    /// <summary>A run's kept replay, as the game's --replay reads it.</summary>
    public (byte[] Bytes, int Level, string PlayerId)? Replay(string runId) => db.Read(c => c.Query(null,
        "SELECT x.replay, r.level, r.player_id FROM level_run_replays x JOIN level_runs r ON r.id = x.run_id WHERE x.run_id=$id",
        r => ((byte[])r.GetValue(0), r.GetInt32(1), r.GetString(2)), ("$id", runId)).Cast<(byte[], int, string)?>().FirstOrDefault());

    public bool Exists(string playerId) => db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players WHERE id=$p", ("$p", playerId)) > 0);

    private static PlayerRow ReadPlayer(DbDataReader r) =>
        new(r.GetString(0), r.StringOrNull(1), r.StringOrNull(2), r.GetString(3), r.StringOrNull(4), r.StringOrNull(5));

    // A hold stops a payout where it is: the worker passes it by until it is released.
    private static PayoutRow ReadPayout(DbDataReader r)
    {
        var hold = r.StringOrNull(8);
        return new(r.GetInt64(0), r.GetString(1), r.StringOrNull(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetString(6), r.GetString(7),
            hold is null ? r.GetString(9) : Held, hold, r.StringOrNull(10));
    }

    /// <summary>
    /// The backslash has to be doubled first. Done last, it would also double the backslashes just
    /// put before % and _, and those would act as wildcards again. The result is valid only in a
    /// LIKE that names the backslash as its ESCAPE character.
    /// </summary>
    private static string EscapeLike(string s) => s.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}
