using System.Globalization;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Money;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.Points;

/// <summary>The points ledger (the sats balance, shown as "PT"), the daily redeem limit and the high score.</summary>
public sealed class PointsFunctions(Database db, Ledger ledger, WithdrawalOptions rewards, PayoutRules payouts, TimeProvider clock) : IFunctionArea
{
    public const string LoginWithZebedee = "please login with ZEBEDEE";
    public const string ServerOwned = "Sats are credited and debited by the game's rewards and withdrawals only; this request changed nothing.";

    public void Register(FunctionTable t)
    {
        t.Add("hasDayPassed", HasDayPassed);
        t.Add("UpdateHighScore", UpdateHighScore);
        t.Add("addPoint", call => Refuse(call, "addPoint"));
        t.Add("subtractPoint", call => Refuse(call, "subtractPoint"));
        t.Add("getPoints", GetPoints);
        t.Add("getsatRedeemed", GetSatRedeemed);
        t.Add("withdraw", Withdraw);
        t.Add("setsatRedeemed", SetSatRedeemed);
    }

    private Task<object> HasDayPassed(FunctionCall call)
    {
        var onFile = db.Read(c => RedeemCounter.Get(c, null, call.PlayerId));
        var passed = onFile is not null && RedeemCounter.DayPassed(onFile, call.Now);
        var today = RedeemCounter.Today(onFile, call.Now);
        var next = Stamp.Wire(ResetSchedule.NextReset(ResetInterval.Day, call.Now)!.Value);
        return Done(new Envelope("hasDayPassed", passed, passed
            ? "A new day has started: 0 sats redeemed today."
            : $"{today} sats redeemed today; the day changes at {next}."));
    }

    private async Task<object> UpdateHighScore(FunctionCall call)
    {
        var score = call.Args.RequiredInt("amount");
        if (score < 0) return new Envelope("UpdateHighScore", false, "A score cannot be negative.");
        return await db.WriteOnceAsync(call, "UpdateHighScore", (c, tx) =>
        {
            // One statement, one round trip: the kept score comes back with the update.
            return new Envelope("UpdateHighScore", true, Text(c.Scalar<long>(tx,
                "UPDATE players SET high_score = CASE WHEN high_score > $s THEN high_score ELSE $s END WHERE id=$p RETURNING high_score",
                ("$s", score), ("$p", call.PlayerId))));
        }, r => new Envelope("UpdateHighScore", false, r.Message), keyed: true); // the UPDATE keeps the greater score itself; no money
    }

    /// <summary>The points are withdrawable sats: a client that could add them could mint
    /// money. The argument is still read, so a malformed call is answered as before.</summary>
    private static Task<object> Refuse(FunctionCall call, string name)
    {
        _ = call.Args.RequiredInt("amount");
        return Done(new Envelope(name, false, ServerOwned));
    }

    private Task<object> GetPoints(FunctionCall call) =>
        Done(new Envelope("getPoints", true, Text(db.Read(c => Ledger.Balance(c, null, call.PlayerId, Currencies.Sats)))));

    private Task<object> GetSatRedeemed(FunctionCall call) =>
        Done(new Envelope("getsatRedeemed", true, Text(db.Read(c => RedeemCounter.Today(c, null, call.PlayerId, call.Now)))));

    /// <summary>
    /// Pays sats out to the linked ZEBEDEE account. The clock, the daily limit and the
    /// balance are read inside the same write transaction that books the payment, so
    /// concurrent requests cannot together pass the limit, and a request that waited in the
    /// queue across midnight judges the day by when it runs.
    /// </summary>
    private Task<object> Withdraw(FunctionCall call)
    {
        var amount = call.Args.RequiredInt("amount");
        var limit = rewards.DailyRedeemLimit;
        return db.WriteOnceAsync(call, "withdraw", (c, tx) =>
        {
            var now = clock.GetUtcNow();
            var link = ZbdLink.Of(c, tx, call.PlayerId);
            if (link is null) return new Envelope("withdraw", false, LoginWithZebedee);

            // A count of an earlier day is 0: the first withdrawal of a new day pays at once.
            var redeemed = RedeemCounter.Today(c, tx, call.PlayerId, now);
            var left = limit - redeemed;
            if (left <= 0)
                return new Envelope("hasDayPassed", false, $"You reached today's limit of {limit} sats. Come back tomorrow.");
            if (amount < 1) return new Envelope("withdraw", false, "The amount must be at least 1 sat.");
            if (amount > left) return new Envelope("withdraw", false, $"You can withdraw at most {left} more sats today.");
            if (amount > Ledger.Balance(c, tx, call.PlayerId, Currencies.Sats)) return new Envelope("withdraw", false, "NOT ENOUGH BALANCE!");
            if (payouts.Refusal(c, tx, call.PlayerId, Payouts.Zebedee, Currencies.Sats, amount, link.ZbdUserId, now) is { } why)
                return new Envelope("withdraw", false, why);

            ledger.Apply(c, tx, call.PlayerId, Currencies.Sats, -amount, "withdraw", "zebedee:" + link.Gamertag);
            RedeemCounter.Set(c, tx, call.PlayerId, now, redeemed + amount);
            Payouts.Book(c, tx, call.PlayerId, Payouts.Zebedee, Currencies.Sats, amount, link.ZbdUserId, now);
            return new Envelope("withdraw", true, $"{amount} sats sent to your ZEBEDEE account {link.Gamertag}.");
        }, r => new Envelope("withdraw", false, r.Message));
    }

    /// <summary>Resets the redeemed count, but only once a new UTC day has begun: a reset on
    /// the same day would lift the daily limit, and so would one of a count dated ahead (which
    /// counts as today's).</summary>
    private Task<object> SetSatRedeemed(FunctionCall call) => db.WriteOnceAsync(call, "setsatRedeemed", (c, tx) =>
    {
        var now = clock.GetUtcNow();
        if (RedeemCounter.Today(c, tx, call.PlayerId, now) > 0)
            return new Envelope("setsatRedeemed", false, "The redeemed count resets when a new UTC day begins.");
        RedeemCounter.Set(c, tx, call.PlayerId, now, 0);
        return new Envelope("setsatRedeemed", true, "0");
    }, r => new Envelope("setsatRedeemed", false, r.Message));

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static Task<object> Done(object o) => Task.FromResult(o);
}
