using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>How many levels the server has booked as won for a player: the level-won Zuvo
/// credits in the ledger, each of which the server paid for one recorded run.</summary>
public static class LevelWins
{
    public const string LevelWonCredit = "Adding Zuvo On Complete";

    public static long Count(SqliteConnection c, SqliteTransaction? tx, string playerId) => c.Scalar<long>(tx,
        "SELECT COUNT(*) FROM ledger WHERE player_id=$p AND currency='ZVO' AND reason='UpdateBalance' AND detail=$d AND delta > 0",
        ("$p", playerId), ("$d", LevelWonCredit));
}
