using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>How many levels the server has booked as won for a player: level runs (not
/// tournament runs) whose replay the server played from the start it issued and saw won.
/// A claim, a wait or a type string books none.</summary>
public static class LevelWins
{
    public const string LevelWonCredit = "Adding Zuvo On Complete";

    public static long Count(DbConnection c, DbTransaction? tx, string playerId) => c.Scalar<long>(tx,
        "SELECT COUNT(*) FROM level_runs WHERE player_id=$p AND tournament=0 AND verified=1 AND outcome='won'", ("$p", playerId));
}
