/*
 * Keeps one row per player in redeemed_days, holding a day and its amount; a new day is noticed by
 * comparing that day, not by clearing the row.
 */
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Points;

/// <summary>Sats redeemed per player and UTC day. A counter of an earlier day reads as 0.</summary>
public static class RedeemCounter
{
    public sealed record OnFile(string Day, long Amount);

    /// <summary>
    /// Returns the row as stored, whatever its day, or null when there is none; Withdraw needs the
    /// raw day to spot a counter dated ahead.
    /// </summary>
    public static OnFile? Get(DbConnection c, DbTransaction? tx, string playerId) => c.Query(tx,
        "SELECT day, amount FROM redeemed_days WHERE player_id=$p", r => new OnFile(r.GetString(0), r.GetInt64(1)), ("$p", playerId)).FirstOrDefault();

    public static long Today(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset now)
    {
        var f = Get(c, tx, playerId);
        return f is not null && f.Day == Stamp.Day(now) ? f.Amount : 0;
    }

    /// <summary>
    /// Overwrites instead of adding, so the caller passes the new total: 50 more after 200 means
    /// 250.
    /// </summary>
    public static void Set(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now, long amount) => c.Exec(tx,
        "INSERT INTO redeemed_days(player_id, day, amount) VALUES($p, $d, $a) ON CONFLICT(player_id) DO UPDATE SET day=$d, amount=$a",
        ("$p", playerId), ("$d", Stamp.Day(now)), ("$a", amount));
}
