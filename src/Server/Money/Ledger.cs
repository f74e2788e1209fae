using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>
/// Every balance change goes through <see cref="Apply"/>, inside a write transaction the
/// caller opened (so several changes can share it). The write lock is already held
/// (BEGIN IMMEDIATE on SQLite; on PostgreSQL a serializable transaction that locks the
/// row first), so the balance read here cannot be stale; a negative result is refused
/// with a <see cref="DomainRefusal"/>, and the ledger row is written in the same transaction.
/// </summary>
public sealed class Ledger(TimeProvider clock)
{
    public const string NotEnough = "not-enough";
    public const string AlreadyClaimed = "already-claimed";

    private const string BalanceSql = "SELECT amount FROM balances WHERE player_id=$p AND currency=$c";

    public static long Balance(DbConnection c, DbTransaction? tx, string playerId, string currency) =>
        c.Scalar<long?>(tx, BalanceSql, ("$p", playerId), ("$c", currency)) ?? 0;

    /// <summary>The same outside a transaction, for a read on the request's path.</summary>
    public static async Task<long> BalanceAsync(DbConnection c, string playerId, string currency) =>
        await c.ScalarAsync<long?>(null, BalanceSql, ("$p", playerId), ("$c", currency)) ?? 0;

    // On PostgreSQL the row is locked before it is read, so a concurrent change of the same
    // balance waits (and is then run again) instead of both computing from one old value.
    private static long BalanceForChange(DbConnection c, DbTransaction tx, string playerId, string currency) =>
        c.IsPostgres()
            ? c.Scalar<long?>(tx, "SELECT amount FROM balances WHERE player_id=$p AND currency=$c FOR UPDATE", ("$p", playerId), ("$c", currency)) ?? 0
            : Balance(c, tx, playerId, currency);

    /// <returns>The balance after the change.</returns>
    public long Apply(DbConnection c, DbTransaction tx, string playerId, string currency, long delta, string reason, string? detail = null)
    {
        if (delta == 0) throw new ArgumentOutOfRangeException(nameof(delta), "A ledger row records a change.");
        var after = BalanceForChange(c, tx, playerId, currency) + delta;
        if (after < 0) throw new DomainRefusal($"Not enough {currency}.", NotEnough);
        var changed = c.Exec(tx, "UPDATE balances SET amount=$a WHERE player_id=$p AND currency=$c",
            ("$a", after), ("$p", playerId), ("$c", currency));
        if (changed == 0)
            c.Exec(tx, "INSERT INTO balances(player_id, currency, amount) VALUES($p, $c, $a)", ("$p", playerId), ("$c", currency), ("$a", after));
        c.Exec(tx, "INSERT INTO ledger(player_id, currency, delta, balance_after, reason, detail, at) VALUES($p, $c, $d, $a, $r, $x, $t)",
            ("$p", playerId), ("$c", currency), ("$d", delta), ("$a", after), ("$r", reason), ("$x", detail), ("$t", Stamp.Db(clock.GetUtcNow())));
        return after;
    }

    /// <summary>Records a one-time claim. A second claim with the same key is refused, so a
    /// replayed request is answered instead of paid twice.</summary>
    public void Claim(DbConnection c, DbTransaction tx, string playerId, string claimKey)
    {
        var added = c.Exec(tx, "INSERT INTO claims(player_id, claim_key, at) VALUES($p, $k, $t) ON CONFLICT DO NOTHING",
            ("$p", playerId), ("$k", claimKey), ("$t", Stamp.Db(clock.GetUtcNow())));
        if (added == 0) throw new DomainRefusal("This reward was already claimed.", AlreadyClaimed);
    }

    /// <summary>Claims the next free slot of a counted allowance (e.g. "level:2026-01-05T10#3").</summary>
    /// <returns>false when all <paramref name="allowed"/> slots of the period are taken.</returns>
    public bool ClaimSlot(DbConnection c, DbTransaction tx, string playerId, string periodKey, int allowed)
    {
        var used = c.Scalar<long>(tx, "SELECT COUNT(*) FROM claims WHERE player_id=$p AND claim_key LIKE $k ESCAPE '\\'",
            ("$p", playerId), ("$k", EscapeLike(periodKey) + "#%"));
        if (used >= allowed) return false;
        Claim(c, tx, playerId, $"{periodKey}#{used + 1}");
        return true;
    }

    private static string EscapeLike(string s) => s.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");
}
