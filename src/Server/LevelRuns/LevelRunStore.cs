using System.Globalization;
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.LevelRuns;

/// <summary>
/// The level runs' data code, used inside the caller's transaction. A player has at most one
/// open run: opening a new one ends the earlier one unpaid, so a level-end credit always
/// belongs to the level the player started last.
/// </summary>
public static class LevelRunStore
{
    public const string NoRun = "no-level-run";
    public const string TooShort = "level-run-too-short";

    /// <returns>The new run's id (random, 128 bits, hex).</returns>
    public static string Open(DbConnection c, DbTransaction tx, string playerId, int level, bool tournament, DateTimeOffset now)
    {
        var at = Stamp.Db(now);
        c.Exec(tx, "UPDATE level_runs SET ended=$t WHERE player_id=$p AND ended IS NULL", ("$t", at), ("$p", playerId));
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        c.Exec(tx, "INSERT INTO level_runs(id, player_id, level, tournament, started) VALUES($i, $p, $l, $k, $t)",
            ("$i", id), ("$p", playerId), ("$l", level), ("$k", tournament ? 1 : 0), ("$t", at));
        return id;
    }

    /// <summary>The player's open run, or null.</summary>
    public static LevelRun? FindOpen(DbConnection c, DbTransaction? tx, string playerId) =>
        c.Query(tx, "SELECT id, player_id, level, tournament, started, ended, credited, score FROM level_runs WHERE player_id=$p AND ended IS NULL ORDER BY started DESC LIMIT 1",
            Read, ("$p", playerId)).FirstOrDefault();

    public static LevelRun? Find(DbConnection c, DbTransaction? tx, string playerId, string runId) =>
        c.Query(tx, "SELECT id, player_id, level, tournament, started, ended, credited, score FROM level_runs WHERE player_id=$p AND id=$i",
            Read, ("$p", playerId), ("$i", runId)).FirstOrDefault();

    /// <summary>
    /// Ends the player's open run for its level-end credit. The run ends either way; it is
    /// marked credited only when it lasted at least <paramref name="minimum"/> of its level.
    /// </summary>
    /// <returns>null when the credit may be paid, otherwise why not (<see cref="NoRun"/>, <see cref="TooShort"/>).</returns>
    public static string? EndForCredit(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now, Func<int, TimeSpan> minimum)
    {
        var run = FindOpen(c, tx, playerId);
        if (run is null) return NoRun;
        var lasted = now - run.Started;
        var payable = lasted >= minimum(run.Level);
        c.Exec(tx, "UPDATE level_runs SET ended=$t, credited=$c WHERE id=$i",
            ("$t", Stamp.Db(now)), ("$c", payable ? 1 : 0), ("$i", run.Id));
        return payable ? null : TooShort;
    }

    /// <summary>Records the score of a run; false when the player has no such run.</summary>
    public static bool SetScore(DbConnection c, DbTransaction tx, string playerId, string runId, long score) =>
        c.Exec(tx, "UPDATE level_runs SET score=$s WHERE id=$i AND player_id=$p", ("$s", score), ("$i", runId), ("$p", playerId)) == 1;

    private static LevelRun Read(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3) != 0, Stamp.FromDb(r.GetString(4)),
        r.IsDBNull(5) ? null : Stamp.FromDb(r.GetString(5)), r.GetInt64(6) != 0, r.IsDBNull(7) ? null : r.GetInt64(7));

    internal static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);
}
