/*
 * Records a withdrawal as a payouts row, which PayoutRules.Refusal sums per player and per payee
 * against the daily cap.
 */
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>Money that left the game, booked with the debit that paid for it.</summary>
public static class Payouts
{
    public const string Zebedee = "zebedee";
    public const string Wallet = "wallet";

    /// <summary>
    /// Takes amount as a positive number, since Refusal adds it up as used allowance; the matching
    /// ledger debit is its negative.
    /// </summary>
    public static void Book(DbConnection c, DbTransaction tx, string playerId, string channel, string currency, long amount,
        string destination, DateTimeOffset now) => c.Exec(tx,
        "INSERT INTO payouts(player_id, channel, currency, amount, destination, at) VALUES($p, $ch, $c, $a, $d, $t)",
        ("$p", playerId), ("$ch", channel), ("$c", currency), ("$a", amount), ("$d", destination), ("$t", Stamp.Db(now)));
}
