using Microsoft.Data.Sqlite;
using VornBlast.Server.Accounts;

namespace VornBlast.Server.Points;

/// <summary>The title's virtual currencies as the login and inventory answers show them; "PT" is the sats balance.</summary>
public static class VirtualCurrency
{
    public static Dictionary<string, int> Of(SqliteConnection c, SqliteTransaction? tx, string playerId, DateTimeOffset now) => new()
    {
        [Currencies.Points] = (int)Money.Ledger.Balance(c, tx, playerId, Currencies.Sats),
        [Currencies.SatsRedeemed] = (int)RedeemCounter.Today(c, tx, playerId, now),
    };
}
