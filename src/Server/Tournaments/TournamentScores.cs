using System.Data.Common;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Replays;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tournaments;

/// <summary>
/// The one place a tournament score enters the boards: the score of a tournament run the
/// server opened, once per run, and only up to what the run could earn in its real duration.
/// Anything a client claims beyond that is refused and the boards stay as they were.
/// </summary>
public sealed class TournamentScores(TournamentOptions rewards, TournamentClock clock, StatisticsStore stats)
{
    public const string Type = "submitTournamentScore";

    public sealed record Outcome(bool Recorded, string Message);

    /// <summary>The most a run can have earned after <paramref name="lasted"/> of real time:
    /// the countdown plus a grace, at the fastest rate any level yields.</summary>
    public long MostEarned(TimeSpan lasted)
    {
        var seconds = Math.Clamp(lasted.TotalSeconds, 0, clock.TournamentSeconds + clock.TournamentGraceSeconds);
        return (long)(seconds * rewards.TournamentPointsPerSecond);
    }

    /// <summary>Runs inside the caller's write transaction. A run is judged once: the first
    /// submission ends it and a later one is refused, whatever the first one's outcome.</summary>
    /// <param name="replayLevel">the level the run's replay played, when it was checked: it must be the run's</param>
    public Outcome Submit(DbConnection c, DbTransaction tx, string playerId, string runId, int score, DateTimeOffset now, int? replayLevel = null)
    {
        var run = LevelRunStore.Find(c, tx, playerId, runId);
        if (run is null || !run.Tournament) return new(false, "This is not a tournament run of yours.");
        if (replayLevel is { } level && level != run.Level) return new(false, "The replay is of another level than the run.");
        var judged = c.Exec(tx, "INSERT INTO claims(player_id, claim_key, at) VALUES($p, $k, $t) ON CONFLICT DO NOTHING",
            ("$p", playerId), ("$k", "tournament-score:" + runId), ("$t", Stamp.Db(now))) == 0;
        if (judged) return new(false, "This run's score was already submitted.");

        var ended = run.Ended ?? now;
        if (run.Ended is null)
            c.Exec(tx, "UPDATE level_runs SET ended=$t WHERE id=$i", ("$t", Stamp.Db(now)), ("$i", run.Id));
        if (TournamentPeriod.Key(run.Started) != TournamentPeriod.Key(now))
            return new(false, "The tournament this run belonged to has ended.");
        if (!TournamentPeriod.IsEnrolled(c, tx, playerId, run.Started))
            return new(false, "Enrol in the tournament first.");
        if (score < 0) return new(false, "A score cannot be negative.");
        if (score > MostEarned(ended - run.Started))
            return new(false, "This score is more than the run could have earned in its time.");

        LevelRunStore.SetScore(c, tx, playerId, run.Id, score);
        stats.SubmitScore(c, tx, playerId, StatisticDefinition.PlayerScore, score);
        return new(true, "Score recorded: " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
