using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>
/// Money that leaves the game, booked with the debit that pays for it. A payout's
/// <c>status</c> moves one way: <see cref="Requested"/> (booked with the debit, so the balance
/// shown already counts it as spent) → <see cref="Sent"/> (the worker is handing it to the
/// provider) → <see cref="Paid"/> or <see cref="Failed"/> (refunded in the same transaction).
/// </summary>
public static class Payouts
{
    public const string Zebedee = "zebedee";
    public const string Wallet = "wallet";

    public const string Requested = "requested";
    public const string Sent = "sent";
    public const string Paid = "paid";
    public const string Failed = "failed";

    /// <summary>The ledger reason of the refund of a failed payout.</summary>
    public const string RefundReason = "payoutRefund";

    /// <returns>The payout's id: the key the provider knows it by.</returns>
    public static long Book(DbConnection c, DbTransaction tx, string playerId, string channel, string currency, long amount,
        string destination, DateTimeOffset now) => c.Scalar<long>(tx,
        "INSERT INTO payouts(player_id, channel, currency, amount, destination, at, status, updated) VALUES($p, $ch, $c, $a, $d, $t, 'requested', $t) RETURNING id",
        ("$p", playerId), ("$ch", channel), ("$c", currency), ("$a", amount), ("$d", destination), ("$t", Stamp.Db(now)));
}
