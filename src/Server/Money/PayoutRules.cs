using System.Data.Common;
using VornBlast.Server.Accounts;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>
/// What every payout must pass, checked inside the transaction that books it. Limits are per
/// payee as well as per player, so a hundred fresh accounts paying into one ZEBEDEE account
/// or one wallet share a single daily cap; and a new account's rewards stay held until it has
/// won a number of levels on the server, so an account made only to cash out its sign-up
/// rewards has nothing it may take.
/// </summary>
public sealed class PayoutRules(WithdrawalOptions rewards)
{
    /// <returns>null when the payout may go ahead, otherwise the message for the player.</returns>
    public string? Refusal(DbConnection c, DbTransaction tx, string playerId, string channel, string currency, long amount,
        string destination, DateTimeOffset now)
    {
        var need = rewards.PayoutHoldLevelWins;
        if (need > 0)
        {
            var won = LevelWins.Count(c, tx, playerId);
            if (won < need)
                return $"Rewards of a new account are held until it has won {need} levels; win {need - won} more to withdraw.";
        }
        var cap = DailyCap(currency);
        var from = Stamp.Db(new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero));
        var byPlayer = c.Scalar<long>(tx,
            "SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE player_id=$p AND channel=$ch AND currency=$c AND at >= $from AND status <> 'failed'",
            ("$p", playerId), ("$ch", channel), ("$c", currency), ("$from", from));
        var byPayee = c.Scalar<long>(tx, c.IsPostgres()
            ? "SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE lower(destination)=lower($d) AND channel=$ch AND currency=$c AND at >= $from AND status <> 'failed'"
            : "SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE destination=$d COLLATE NOCASE AND channel=$ch AND currency=$c AND at >= $from AND status <> 'failed'",
            ("$d", destination), ("$ch", channel), ("$c", currency), ("$from", from));
        var left = cap - Math.Max(byPlayer, byPayee);
        if (amount <= left) return null;
        var unit = currency == Currencies.Zuvo ? "Zuvo" : "sats";
        return left <= 0
            ? $"This {(byPayee >= byPlayer ? "account" : "player")} reached today's limit of {cap} {unit}. Come back tomorrow."
            : $"You can withdraw at most {left} more {unit} today.";
    }

    public long DailyCap(string currency) => currency == Currencies.Zuvo ? rewards.DailyZuvoPayoutLimit : rewards.DailyRedeemLimit;
}
