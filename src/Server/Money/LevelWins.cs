using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>How many levels the server has booked as won for a player: the level-won Zuvo
/// credits in the ledger. Each is paid only for a level run the server opened and saw last
/// its level's minimum (LevelRuns), so they cannot be claimed faster than levels are played.</summary>
public static class LevelWins
{
    public const string LevelWonCredit = "Adding Zuvo On Complete";

    public static long Count(DbConnection c, DbTransaction? tx, string playerId) => c.Scalar<long>(tx,
        "SELECT COUNT(*) FROM ledger WHERE player_id=$p AND currency='ZVO' AND reason='UpdateBalance' AND detail=$d AND delta > 0",
        ("$p", playerId), ("$d", LevelWonCredit));
}
