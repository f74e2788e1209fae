using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>The operators' audit trail: who did what to whom, when and why. Rows are only
/// ever added (triggers refuse UPDATE and DELETE), each in the transaction of the action it
/// records, so an action and its audit row commit together or not at all.</summary>
public static class Audit
{
    public sealed record Entry(long Id, string At, string Operator, string Action, string? PlayerId, string? Target, string? Reason, string? Detail);

    public static void Write(DbConnection c, DbTransaction tx, DateTimeOffset now, string byOperator, string action,
        string? playerId = null, string? target = null, string? reason = null, string? detail = null) => c.Exec(tx,
        "INSERT INTO operator_audit(at, operator, action, player_id, target, reason, detail) VALUES($t, $o, $a, $p, $g, $r, $d)",
        ("$t", Stamp.Db(now)), ("$o", byOperator), ("$a", action), ("$p", playerId), ("$g", target), ("$r", reason), ("$d", detail));

    /// <summary>The latest entries, newest first; of one player when <paramref name="playerId"/> is given.</summary>
    public static List<Entry> Latest(DbConnection c, string? playerId, int limit) => playerId is null
        ? c.Query(null, Columns + " ORDER BY id DESC LIMIT $n", Read, ("$n", limit))
        : c.Query(null, Columns + " WHERE player_id=$p ORDER BY id DESC LIMIT $n", Read, ("$p", playerId), ("$n", limit));

    private const string Columns = "SELECT id, at, operator, action, player_id, target, reason, detail FROM operator_audit";

    private static Entry Read(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.StringOrNull(4), r.StringOrNull(5), r.StringOrNull(6), r.StringOrNull(7));
}
