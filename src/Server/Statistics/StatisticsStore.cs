/*
 * Keeps one row per statistic, version and player, and ranks those rows for leaderboards. A
 * submitted score is written under the version current at that moment, and a player score may be
 * copied to the tournament boards in the same transaction. Readers pass the version themselves,
 * usually from CurrentVersion, which counts from the same title start as the writes. Top and
 * PositionOf must keep the same sort order, or a player's position would not match the listed
 * page.
 */
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Statistics;

/// <summary>Statistic values per (statistic, version, player), best value kept.</summary>
public sealed class StatisticsStore(Database db, TimeProvider clock, TitleClock title, ITournamentEntries tournaments)
{
    public sealed record Row(string PlayerId, string? DisplayName, int Value);

    public int CurrentVersion(StatisticDefinition def) => ResetSchedule.Version(def.Reset, title.Start, clock.GetUtcNow());

    /// <summary>
    /// Opens its own transaction, so the score and its tournament copies commit or roll back
    /// together; a caller already inside a write uses the other overload.
    /// </summary>
    public Task SubmitScoreAsync(string playerId, string statistic, int value) =>
        db.WriteAsync((c, tx) => SubmitScore(c, tx, playerId, statistic, value));

    /// <summary>Writes a score the server recorded and feeds the tournament boards when the
    /// player is enrolled in the running tournament. Never called with a client's figure.</summary>
    public void SubmitScore(DbConnection c, DbTransaction tx, string playerId, string statistic, int value)
    {
        // One instant serves the enrolment check and each write, so a reset falling mid-call
        // cannot split them.
        var now = clock.GetUtcNow();
        Write(c, tx, StatisticDefinition.All[statistic], playerId, value, now);
        if (statistic != StatisticDefinition.PlayerScore || !tournaments.IsEnrolled(c, tx, playerId, now)) return;
        foreach (var board in StatisticDefinition.TournamentBoards)
            Write(c, tx, StatisticDefinition.All[board], playerId, value, now);
    }

    /// <summary>
    /// The closing player_id makes the order total, so tied rows do not shift between pages of
    /// unchanged data.
    /// </summary>
    public List<Row> Top(string statistic, int version, int start, int max) => db.Read(c => c.Query(null,
        """
        SELECT s.player_id, p.display_name, s.value FROM stat_values s JOIN players p ON p.id = s.player_id
        WHERE s.statistic=$s AND s.version=$v
        ORDER BY s.value DESC, s.updated, s.player_id LIMIT $max OFFSET $start
        """,
        r => new Row(r.GetString(0), r.StringOrNull(1), r.GetInt32(2)),
        ("$s", statistic), ("$v", version), ("$max", max), ("$start", start)));

    /// <returns>The player's 0-based position, or null without a value in this version.</returns>
    public int? PositionOf(string statistic, int version, string playerId) => db.Read(c =>
    {
        var own = c.Query(null, "SELECT value, updated FROM stat_values WHERE statistic=$s AND version=$v AND player_id=$p",
            r => (Value: r.GetInt64(0), Updated: r.GetString(1)), ("$s", statistic), ("$v", version), ("$p", playerId));
        if (own.Count == 0) return (int?)null;
        // The position is the number of rows ahead: with values 90, 70, 70, the later 70 has two
        // ahead and gets 2. Ties compare updated as text, so Stamp.Db must produce strings that
        // sort by time.
        var (value, updated) = own[0];
        // Same ordering as Top: higher value first, then earlier, then by id.
        return (int)c.Scalar<long>(null,
            """
            SELECT COUNT(*) FROM stat_values WHERE statistic=$s AND version=$v AND
              (value > $val OR (value = $val AND (updated < $u OR (updated = $u AND player_id < $p))))
            """,
            ("$s", statistic), ("$v", version), ("$val", value), ("$u", updated), ("$p", playerId));
    });

    private void Write(DbConnection c, DbTransaction tx, StatisticDefinition def, string playerId, int value, DateTimeOffset now)
    {
        var version = ResetSchedule.Version(def.Reset, title.Start, now);
        // An equal or lower value changes nothing: 50 stored at 10:00 keeps that time when 50
        // arrives at 11:00, while 70 replaces both value and time. Both CASE tests see the row as
        // it was before the update.
        c.Exec(tx,
            """
            INSERT INTO stat_values(statistic, version, player_id, value, updated) VALUES($s, $v, $p, $val, $t)
            ON CONFLICT(statistic, version, player_id) DO UPDATE SET
              updated = CASE WHEN excluded.value > stat_values.value THEN excluded.updated ELSE stat_values.updated END,
              value = CASE WHEN excluded.value > stat_values.value THEN excluded.value ELSE stat_values.value END
            """,
            ("$s", def.Name), ("$v", version), ("$p", playerId), ("$val", value), ("$t", Stamp.Db(now)));
    }
}
