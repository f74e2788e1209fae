using System.Data.Common;

namespace VornBlast.Server.Statistics;

/// <summary>Whether a player's recorded score also goes on the tournament boards. The
/// tournaments keep the enrolments and answer; the boards are kept here.</summary>
public interface ITournamentEntries
{
    bool IsEnrolled(DbConnection c, DbTransaction? tx, string playerId, DateTimeOffset now);
}
