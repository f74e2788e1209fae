using System.Data.Common;
using VornBlast.Server.Statistics;

namespace VornBlast.Server.Tournaments;

/// <summary>The statistics' question "does this score count on the tournament boards": only
/// while the player is enrolled in the running tournament.</summary>
public sealed class TournamentEntries : ITournamentEntries
{
    public bool IsEnrolled(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset now) =>
        TournamentPeriod.IsEnrolled(c, tx, playerId, now);
}
