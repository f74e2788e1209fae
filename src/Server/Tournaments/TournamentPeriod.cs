using System.Data.Common;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tournaments;

/// <summary>A tournament runs for one UTC week (Monday 00:00 to Monday 00:00), the period of
/// the main board; one fee enrols the player in it.</summary>
public static class TournamentPeriod
{
    public static string Key(DateTimeOffset now) => "week:" + Stamp.Day(ResetSchedule.PeriodStart(ResetInterval.Week, now));

    public static DateTimeOffset Ends(DateTimeOffset now) => ResetSchedule.NextReset(ResetInterval.Week, now)!.Value;

    public static bool IsEnrolled(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset now) =>
        c.Scalar<long>(tx, "SELECT COUNT(*) FROM enrolments WHERE player_id=$p AND period=$k", ("$p", playerId), ("$k", Key(now))) > 0;
}
