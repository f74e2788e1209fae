/*
 * Carries out the operator's changes to bans, balances, payout holds and weekly prizes. Each
 * action cleans its reason with Required, then works inside one db.WriteAsync call: it looks up
 * the subject, changes the rows and writes the audit row last, so a refusal thrown on the way
 * leaves before that row is written. Refused carries its message up to ConsoleApi.Act, which shows
 * it to the operator. A payout hold is a row in payout_holds beside the payout, whose own status
 * stays as it is, while a prize hold is a flag on the prize row itself.
 */
using System.Data.Common;
using VornBlast.Server.Accounts;
using VornBlast.Server.Money;
using VornBlast.Server.Sessions;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>
/// Everything an operator can change, each in one write transaction with its audit row. A
/// balance moves only through <see cref="Ledger.Apply"/>, the function every game reward and
/// withdrawal uses: a correction is a ledger row naming the operator and the reason.
/// </summary>
public sealed class ConsoleActions(Database db, Ledger ledger, Bans bans, SessionStore sessions, TimeProvider clock,
    Tournaments.TournamentPrizes prizes)
{
    /// <summary>
    /// Passed to Ledger.Apply as the same fixed value for every correction; the operator's own
    /// words go in the argument after it, as "name: reason".
    /// </summary>
    public const string CorrectionReason = "operatorCorrection";

    /// <summary>An action that cannot be done as asked; the message is the operator's.</summary>
    public sealed class Refused(string message) : Exception(message);

    /// <summary>Bans a player: every session of theirs ends, payouts not yet paid are held, and
    /// the game's next call or login is answered "AccountBanned" with the reason.</summary>
    public async Task BanAsync(string byOperator, string playerId, string reason)
    {
        reason = Required(reason);
        var now = clock.GetUtcNow();
        await db.WriteAsync((c, tx) =>
        {
            MustExist(c, tx, playerId);
            // Insert comes before the other changes: for a player banned already it returns false,
            // and the refusal leaves before sessions or payouts are touched.
            if (!Bans.Insert(c, tx, playerId, reason, byOperator, now)) throw new Refused("The player is banned already.");
            var ended = SessionStore.Revoke(c, tx, playerId);
            // The prefix adds 15 characters to the operator's reason, so one of 500 characters is
            // stored with the hold as 515.
            var held = HoldOpenPayouts(c, tx, playerId, "player banned: " + reason, byOperator, now);
            Audit.Write(c, tx, now, byOperator, "ban", playerId, reason: reason, detail: $"{ended} sessions ended, {held} payouts held");
        });
        // Reached only when the write has completed: a refusal or a failed write throws at the
        // await above, so neither object is told of a ban that did not happen.
        bans.Remember(playerId, reason);
        sessions.Forget(playerId);
    }

    /// <summary>
    /// Lifts the ban and nothing more: this method deletes no row of payout_holds, so payouts held
    /// by the ban go on waiting for ReleasePayoutAsync.
    /// </summary>
    public async Task UnbanAsync(string byOperator, string playerId, string reason)
    {
        reason = Required(reason);
        await db.WriteAsync((c, tx) =>
        {
            MustExist(c, tx, playerId);
            if (!Bans.Delete(c, tx, playerId)) throw new Refused("The player is not banned.");
            Audit.Write(c, tx, clock.GetUtcNow(), byOperator, "unban", playerId, reason: reason);
        });
        bans.Remember(playerId, null);
    }

    /// <summary>A correction of a balance, up or down; refused when it would go below zero.</summary>
    /// <returns>The balance after it.</returns>
    public Task<long> CorrectAsync(string byOperator, string playerId, string currency, long delta, string reason)
    {
        // The method is not async, so these three checks throw from the call itself and not
        // through the returned task. A caller must have the call inside its try, as ConsoleApi.Act
        // does, and not just the await.
        reason = Required(reason);
        if (!Currencies.Stored.Contains(currency)) throw new Refused($"Unknown currency '{currency}'.");
        if (delta == 0) throw new Refused("A correction changes the balance: give an amount other than 0.");
        return db.WriteAsync((c, tx) =>
        {
            MustExist(c, tx, playerId);
            long after;
            // Only the "not enough" refusal becomes a message for the operator. A DomainRefusal of
            // any other kind passes through unchanged, and ConsoleApi.Act does not catch it.
            try { after = ledger.Apply(c, tx, playerId, currency, delta, CorrectionReason, $"{byOperator}: {reason}"); }
            catch (DomainRefusal e) when (e.Kind == Ledger.NotEnough) { throw new Refused($"The {currency} balance is too small for a correction of {delta}."); }
            // The format always writes the sign: 250 gives "+250" and -40 gives "-40". Zero would
            // have no digits at all, but it was refused above.
            Audit.Write(c, tx, clock.GetUtcNow(), byOperator, "correction", playerId, target: currency, reason: reason,
                detail: $"{delta:+#;-#} {currency}, balance after {after}");
            return after;
        });
    }

    public Task HoldPayoutAsync(string byOperator, long payoutId, string reason)
    {
        reason = Required(reason);
        return db.WriteAsync((c, tx) =>
        {
            var (player, state) = PayoutState(c, tx, payoutId);
            // PayoutState returns ConsoleQueries.Held for a payout with a hold, so that constant
            // and this literal must stay equal. If they differed, a held payout would be refused
            // by the Holdable check below, with the wrong message.
            if (state == "held") throw new Refused("The payout is held already.");
            if (!Holdable(state)) throw new Refused($"The payout is {state}; only a payout not yet sent on can be held.");
            Hold(c, tx, payoutId, reason, byOperator, clock.GetUtcNow());
            Audit.Write(c, tx, clock.GetUtcNow(), byOperator, "hold-payout", player, target: "payout " + payoutId, reason: reason);
        });
    }

    public Task ReleasePayoutAsync(string byOperator, long payoutId, string reason)
    {
        reason = Required(reason);
        return db.WriteAsync((c, tx) =>
        {
            // Called for the player's id and to refuse an unknown payout; the state is not needed,
            // because the DELETE's row count tells whether there was a hold. With the hold row
            // gone, the payout shows its own status again.
            var (player, _) = PayoutState(c, tx, payoutId);
            if (c.Exec(tx, "DELETE FROM payout_holds WHERE payout_id=$id", ("$id", payoutId)) == 0) throw new Refused("The payout is not held.");
            Audit.Write(c, tx, clock.GetUtcNow(), byOperator, "release-payout", player, target: "payout " + payoutId, reason: reason);
        });
    }

    /// <summary>Holds a booked weekly prize that is not yet paid: it waits for an operator's release.</summary>
    public Task HoldPrizeAsync(string byOperator, string period, string reason)
    {
        reason = Required(reason);
        return db.WriteAsync((c, tx) =>
        {
            var player = UnpaidPrize(c, tx, period);
            // UnpaidPrize has already refused a missing or paid prize in this transaction, so zero
            // rows changed can only mean that operator_hold was set before.
            if (c.Exec(tx, "UPDATE tournament_prizes SET operator_hold=1 WHERE period=$k AND released IS NULL AND operator_hold=0", ("$k", period)) == 0)
                throw new Refused("The prize is held already.");
            Audit.Write(c, tx, clock.GetUtcNow(), byOperator, "hold-prize", player, target: period, reason: reason);
        });
    }

    /// <summary>Pays a booked weekly prize now, held or not, through the same booking as its automatic release.</summary>
    public Task ReleasePrizeAsync(string byOperator, string period, string reason)
    {
        reason = Required(reason);
        return db.WriteAsync((c, tx) =>
        {
            var player = UnpaidPrize(c, tx, period);
            var now = clock.GetUtcNow();
            if (!prizes.ReleaseNow(c, tx, period, now)) throw new Refused("The prize is paid already.");
            Audit.Write(c, tx, now, byOperator, "release-prize", player, target: period, reason: reason);
        });
    }

    /// <summary>
    /// Returns the winner's id, for the audit row, once it has ruled out a period without a prize,
    /// without a winner or already paid. It does not look at operator_hold, which is why a held
    /// prize can still be released.
    /// </summary>
    private static string UnpaidPrize(DbConnection c, DbTransaction tx, string period)
    {
        var row = c.Query(tx, "SELECT player_id, released, amount FROM tournament_prizes WHERE period=$k",
            r => (Player: r.StringOrNull(0), Released: r.StringOrNull(1), Amount: r.GetInt64(2)), ("$k", period)).FirstOrDefault();
        if (row == default) throw new Refused($"No prize is booked for {period}.");
        if (row.Player is null || row.Amount == 0) throw new Refused($"{period} had no winner.");
        if (row.Released is not null) throw new Refused("The prize is paid already.");
        return row.Player;
    }

    /// <summary>A payout may be held until it is on its way to the provider.</summary>
    public static bool Holdable(string state) => state == Payouts.Requested;

    private static (string Player, string State) PayoutState(DbConnection c, DbTransaction tx, long payoutId)
    {
        // The LEFT JOIN keeps payouts without a hold, whose h.payout_id is then null. A hold wins
        // over the stored status: a requested payout with a hold row is reported as held. Player
        // is read as a non-null string, so a null one means that no row matched.
        var row = c.Query(tx, "SELECT o.player_id, h.payout_id, o.status FROM payouts o LEFT JOIN payout_holds h ON h.payout_id = o.id WHERE o.id=$id",
            r => (Player: r.GetString(0), Held: !r.IsDBNull(1), Status: r.GetString(2)), ("$id", payoutId)).FirstOrDefault();
        if (row.Player is null) throw new Refused($"There is no payout {payoutId}.");
        return (row.Player, row.Held ? ConsoleQueries.Held : row.Status);
    }

    /// <summary>
    /// Holds each payout of the player that is still requested and has no hold yet, and returns how
    /// many. The query decides what the loop sees, so if Holdable is ever widened to another state,
    /// the status condition here must be widened with it.
    /// </summary>
    private static int HoldOpenPayouts(DbConnection c, DbTransaction tx, string playerId, string reason, string byOperator, DateTimeOffset now)
    {
        var open = c.Query(tx, "SELECT o.id FROM payouts o LEFT JOIN payout_holds h ON h.payout_id = o.id WHERE o.player_id=$p AND h.payout_id IS NULL AND o.status=$s",
            r => r.GetInt64(0), ("$p", playerId), ("$s", Payouts.Requested));
        var held = 0;
        foreach (var id in open)
        {
            if (!Holdable(PayoutState(c, tx, id).State)) continue;
            Hold(c, tx, id, reason, byOperator, now);
            held++;
        }
        return held;
    }

    /// <summary>
    /// Inserts without looking for an earlier hold; both callers check the state through
    /// PayoutState first, in the same transaction.
    /// </summary>
    private static void Hold(DbConnection c, DbTransaction tx, long payoutId, string reason, string byOperator, DateTimeOffset now) =>
        c.Exec(tx, "INSERT INTO payout_holds(payout_id, reason, operator, at) VALUES($id, $r, $o, $t)",
            ("$id", payoutId), ("$r", reason), ("$o", byOperator), ("$t", Stamp.Db(now)));

    private static void MustExist(DbConnection c, DbTransaction tx, string playerId)
    {
        if (c.Scalar<long>(tx, "SELECT COUNT(*) FROM players WHERE id=$p", ("$p", playerId)) == 0)
            throw new Refused($"There is no player {playerId}.");
    }

    private static string Required(string? reason)
    {
        // Null and blank text both become "" and are refused. The length is taken after trimming,
        // so 500 characters with spaces around them pass and 501 do not.
        reason = reason?.Trim() ?? "";
        if (reason.Length == 0) throw new Refused("Give a reason: it goes into the audit trail.");
        if (reason.Length > 500) throw new Refused("Keep the reason under 500 characters.");
        return reason;
    }
}
