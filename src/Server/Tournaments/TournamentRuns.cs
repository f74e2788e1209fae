using System.Data.Common;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tournaments;

/// <summary>The tournament's rules for opening a run: its level and booster stock, enrolment
/// and the runs a player may open per week.</summary>
public sealed class TournamentRuns(TournamentOptions rewards) : ITournamentRuns
{
    public int Level => rewards.TournamentLevel;

    public int[] BoosterStock() => rewards.TournamentBoosterStock();

    public void CheckMayOpen(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now)
    {
        if (!TournamentPeriod.IsEnrolled(c, tx, playerId, now)) throw new DomainRefusal("Enrol in the tournament first.");
        var used = LevelRunStore.TournamentRunsSince(c, tx, playerId, ResetSchedule.PeriodStart(ResetInterval.Week, now));
        if (used >= rewards.TournamentAttemptsPerPeriod)
            throw new DomainRefusal($"You have played all {rewards.TournamentAttemptsPerPeriod} tournament runs of this week; the next tournament starts {Stamp.Wire(TournamentPeriod.Ends(now))}.");
    }
}
