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

    const string Columns = "id, player_id, level, tournament, started, ended, credited, score, seed, boosters, outcome, verified";

    /// <returns>The new run's id (random, 128 bits, hex).</returns>
    public static string Open(DbConnection c, DbTransaction tx, string playerId, int level, bool tournament, DateTimeOffset now,
        ulong? seed = null, int[]? boosters = null)
    {
        var at = Stamp.Db(now);
        c.Exec(tx, "UPDATE level_runs SET ended=$t WHERE player_id=$p AND ended IS NULL", ("$t", at), ("$p", playerId));
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        c.Exec(tx, "INSERT INTO level_runs(id, player_id, level, tournament, started, seed, boosters) VALUES($i, $p, $l, $k, $t, $s, $b)",
            ("$i", id), ("$p", playerId), ("$l", level), ("$k", tournament ? 1 : 0), ("$t", at),
            ("$s", seed?.ToString(CultureInfo.InvariantCulture)), ("$b", boosters is null ? null : string.Join(",", boosters)));
        return id;
    }

    /// <summary>Tournament runs the player opened since <paramref name="since"/> (the attempts of a period).</summary>
    public static long TournamentRunsSince(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset since) =>
        c.Scalar<long>(tx, "SELECT COUNT(*) FROM level_runs WHERE player_id=$p AND tournament=1 AND started >= $s",
            ("$p", playerId), ("$s", Stamp.Db(since)));

    /// <summary>
    /// Books the server's judgement of a run: it ends (if still open) with the outcome and score
    /// its replay gave, whether that playback verified it, why it was refused, the flags for
    /// review, and the replay itself (kept with the run until housekeeping removes both).
    /// </summary>
    public static void Judge(DbConnection c, DbTransaction tx, string runId, DateTimeOffset now, string outcome, long? score, bool verified,
        double playedSeconds, string? refusal, string? flags, bool credited, byte[]? replay)
    {
        var at = Stamp.Db(now);
        c.Exec(tx,
            "UPDATE level_runs SET ended=COALESCE(ended, $t), judged=$t, outcome=$o, score=COALESCE($s, score), verified=$v, played_seconds=$ps, refusal=$r, flags=$f, credited=$c WHERE id=$i",
            ("$t", at), ("$o", outcome), ("$s", score), ("$v", verified ? 1 : 0), ("$ps", playedSeconds), ("$r", refusal), ("$f", flags),
            ("$c", credited ? 1 : 0), ("$i", runId));
        if (replay is not null)
            c.Exec(tx, "INSERT INTO level_run_replays(run_id, replay) VALUES($i, $b) ON CONFLICT(run_id) DO UPDATE SET replay=$b",
                ("$i", runId), ("$b", replay));
    }

    /// <summary>Deletes runs that ended before <paramref name="before"/>, with their replays.</summary>
    public static int DeleteEndedBefore(DbConnection c, DbTransaction tx, DateTimeOffset before)
    {
        var t = Stamp.Db(before);
        c.Exec(tx, "DELETE FROM level_run_replays WHERE run_id IN (SELECT id FROM level_runs WHERE ended IS NOT NULL AND ended < $t)", ("$t", t));
        return c.Exec(tx, "DELETE FROM level_runs WHERE ended IS NOT NULL AND ended < $t", ("$t", t));
    }

    /// <summary>The player's open run, or null.</summary>
    public static LevelRun? FindOpen(DbConnection c, DbTransaction? tx, string playerId) =>
        c.Query(tx, "SELECT " + Columns + " FROM level_runs WHERE player_id=$p AND ended IS NULL ORDER BY started DESC LIMIT 1",
            Read, ("$p", playerId)).FirstOrDefault();

    public static LevelRun? Find(DbConnection c, DbTransaction? tx, string playerId, string runId) =>
        c.Query(tx, "SELECT " + Columns + " FROM level_runs WHERE player_id=$p AND id=$i",
            Read, ("$p", playerId), ("$i", runId)).FirstOrDefault();

    /// <summary>
    /// Ends the player's open run for its level-end credit. The run ends either way; it is
    /// marked credited only when it lasted at least <paramref name="minimum"/> of its level.
    /// </summary>
    /// <returns>null when the credit may be paid, otherwise why not (<see cref="NoRun"/>, <see cref="TooShort"/>).</returns>
    /// <param name="trustedOutcome">the outcome the credit's type names, booked as the run's own
    /// (only when the service trusts level outcomes, a test setting)</param>
    public static string? EndForCredit(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now, Func<int, TimeSpan> minimum,
        string? trustedOutcome = null)
    {
        var run = FindOpen(c, tx, playerId);
        if (run is null) return NoRun;
        var lasted = now - run.Started;
        var payable = lasted >= minimum(run.Level);
        c.Exec(tx, "UPDATE level_runs SET ended=$t, credited=$c, outcome=$o, verified=$v, flags=$f WHERE id=$i",
            ("$t", Stamp.Db(now)), ("$c", payable ? 1 : 0), ("$o", payable ? trustedOutcome : null), ("$v", payable && trustedOutcome != null ? 1 : 0),
            ("$f", trustedOutcome != null ? "trusted" : null), ("$i", run.Id));
        return payable ? null : TooShort;
    }

    /// <summary>Records the score of a run; false when the player has no such run.</summary>
    public static bool SetScore(DbConnection c, DbTransaction tx, string playerId, string runId, long score) =>
        c.Exec(tx, "UPDATE level_runs SET score=$s WHERE id=$i AND player_id=$p", ("$s", score), ("$i", runId), ("$p", playerId)) == 1;

    private static LevelRun Read(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3) != 0, Stamp.FromDb(r.GetString(4)),
        r.IsDBNull(5) ? null : Stamp.FromDb(r.GetString(5)), r.GetInt64(6) != 0, r.IsDBNull(7) ? null : r.GetInt64(7),
        r.IsDBNull(8) ? null : ulong.Parse(r.GetString(8), CultureInfo.InvariantCulture),
        r.IsDBNull(9) ? null : r.GetString(9).Split(',').Select(b => int.Parse(b, CultureInfo.InvariantCulture)).ToArray(),
        r.StringOrNull(10), !r.IsDBNull(11) && r.GetInt64(11) != 0);

    internal static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);
}
