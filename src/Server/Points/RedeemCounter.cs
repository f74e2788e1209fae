using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Points;

/// <summary>
/// Sats redeemed per player and UTC day. One rule for the day, for every function that reads
/// it: a counter of an earlier day reads as 0 (a new day has begun); a counter dated after the
/// server's today (its clock was stepped back) counts as today's, so stepping the clock back
/// neither lifts the limit nor makes a new day.
/// </summary>
public static class RedeemCounter
{
    public sealed record OnFile(string Day, long Amount);

    /// <summary>
    /// Returns the row as stored, whatever its day, or null when there is none; Withdraw needs the
    /// raw day to spot a counter dated ahead.
    /// </summary>
    public static OnFile? Get(DbConnection c, DbTransaction? tx, string playerId) => c.Query(tx,
        "SELECT day, amount FROM redeemed_days WHERE player_id=$p", r => new OnFile(r.GetString(0), r.GetInt64(1)), ("$p", playerId)).FirstOrDefault();

    public static long Today(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset now) => Today(Get(c, tx, playerId), now);

    public static long Today(OnFile? f, DateTimeOffset now) => f is not null && !DayPassed(f, now) ? f.Amount : 0;

    /// <summary>True when the counter is of a day before the server's today.</summary>
    public static bool DayPassed(OnFile f, DateTimeOffset now) => string.CompareOrdinal(f.Day, Stamp.Day(now)) < 0;

    /// <summary>Sets today's count; a counter dated ahead keeps its day.</summary>
    public static void Set(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now, long amount)
    {
        var today = Stamp.Day(now);
        c.Exec(tx,
            "INSERT INTO redeemed_days(player_id, day, amount) VALUES($p, $d, $a) ON CONFLICT(player_id) DO UPDATE SET day=CASE WHEN redeemed_days.day > $d THEN redeemed_days.day ELSE $d END, amount=$a",
            ("$p", playerId), ("$d", today), ("$a", amount));
    }
}
