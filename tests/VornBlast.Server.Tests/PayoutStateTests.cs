/*
 * Runs a test backend and follows withdrawals from the player's call to the row in payouts and the
 * provider's own row in provider_payments. Two styles share the helpers: with the worker enabled,
 * a test withdraws and polls until the payout settles; with it disabled, the test drives
 * PayoutWorker by hand, so each step happens at a known point. The helpers read the database
 * directly, so the asserts see stored state and not only what the API answers. Money is checked
 * from several sides: the balance, the redeemed count, the refund row and the sum of the ledger.
 */
using System.Net.Http.Json;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>A withdrawal books a payout requested; the worker sends it to the provider under its
/// id and books paid, or failed with the refund; the provider books each payout once.</summary>
public sealed class PayoutStateTests
{
    /// <summary>
    /// The rate is written in the invariant culture, so 0.5 does not become "0,5" on a machine with
    /// a decimal comma. The short poll keeps tests that wait for the worker quick.
    /// </summary>
    private static Dictionary<string, string?> Settings(double failureRate, bool worker = true) => new()
    {
        ["Backend:RateLimitRequests"] = "1000",
        ["Payouts:ProviderFailureRate"] = failureRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Payouts:PollMilliseconds"] = "20",
        ["Payouts:WorkerEnabled"] = worker ? "true" : "false",
    };

    internal sealed record Row(string Status, long Attempts, string? Failure);

    /// <summary>
    /// Single makes a missing payout fail here, not later as a null row.
    /// </summary>
    internal static Row Payout(Backend b, long id) => b.Db.Read(c => c.Query(null, "SELECT status, attempts, failure FROM payouts WHERE id=$id",
        r => new Row(r.GetString(0), r.GetInt64(1), r.StringOrNull(2)), ("$id", id)).Single());

    /// <summary>
    /// The cast to a nullable tuple lets "no row" come back as null; without it SingleOrDefault
    /// would give (null, 0). Two rows for one channel and id throw, so a double booking fails the
    /// test by itself.
    /// </summary>
    internal static (string Outcome, long Requests)? AtProvider(Backend b, string channel, long id) => b.Db.Read(c => c.Query(null,
        "SELECT outcome, requests FROM provider_payments WHERE channel=$ch AND payout_id=$id", r => (r.GetString(0), r.GetInt64(1)),
        ("$ch", channel), ("$id", id)).Cast<(string, long)?>().SingleOrDefault());

    /// <summary>
    /// Takes the highest id as the newest payout, so call it after the player's withdrawal and
    /// before that player makes another.
    /// </summary>
    internal static long LastPayout(Backend b, string player) =>
        b.Db.Read(c => c.Scalar<long>(null, "SELECT MAX(id) FROM payouts WHERE player_id=$p", ("$p", player)));

    /// <summary>Every balance equals the sum of its ledger rows.</summary>
    internal static long LedgerMismatches(Database db) => db.Read(c => c.Scalar<long>(null,
        "SELECT COUNT(*) FROM balances b WHERE b.amount <> COALESCE((SELECT SUM(delta) FROM ledger l WHERE l.player_id=b.player_id AND l.currency=b.currency), 0)"));

    /// <summary>
    /// Polls every 20 ms for up to 1500 rounds. Only the delays are counted, so the real limit is
    /// somewhat over 30 seconds.
    /// </summary>
    private static async Task<Row> SettledAsync(Backend b, long id)
    {
        for (var waited = 0; waited < 30_000; waited += 20)
        {
            var row = Payout(b, id);
            if (row.Status is Payouts.Paid or Payouts.Failed) return row;
            await Task.Delay(20);
        }
        throw new Xunit.Sdk.XunitException($"payout {id} is still {Payout(b, id).Status}");
    }

    /// <summary>
    /// The test grants 100 sats and withdraws 30: paid leaves 70, a refund restores 100. Redeemed
    /// today counts only the ZEBEDEE channel, so a paid wallet payout still expects 0.
    /// </summary>
    public static TheoryData<string, double, string, long, long> Outcomes => new()
    {
        // channel, the provider's failure rate, the payout's end, sats held after, redeemed today after
        { Payouts.Zebedee, 0, Payouts.Paid, 70, 30 },
        { Payouts.Zebedee, 1, Payouts.Failed, 100, 0 },
        { Payouts.Wallet, 0, Payouts.Paid, 70, 0 },
        { Payouts.Wallet, 1, Payouts.Failed, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_payout_ends_paid_or_failed_and_refunded(string channel, double failureRate, string end, long heldAfter, long redeemedAfter)
    {
        await using var b = await Backend.StartAsync(Settings(failureRate));
        var p = await b.LoginAsync("payee");
        await b.GrantAsync(p, "BTC", 100);
        // The ZEBEDEE withdrawal needs a linked account first; the wallet one carries its proof as
        // a token in the call.
        if (channel == Payouts.Zebedee) await Zbd.LinkAsync(b, p, "payee_zbd");

        var answer = channel == Payouts.Zebedee
            ? await b.CallAsync(p, "withdraw", new { amount = 30 })
            : await b.CallAsync(p, "UserWithdraw", new { token = await WalletLogin.TokenAsync(b, "payee@example.com"), amount = "30", symbol = "BTC" });
        Assert.True(answer.GetProperty("success").GetBoolean(), answer.ToString());
        var id = LastPayout(b, p.PlayFabId);
        // The withdrawal can answer before the worker has settled it, so the balance is read only
        // after the final status, when any refund is booked.
        var row = await SettledAsync(b, id);

        Assert.Equal(end, row.Status);
        Assert.Equal(heldAfter, await b.BalanceAsync(p, "BTC"));
        Assert.Equal(redeemedAfter.ToString(), (await b.CallAsync(p, "getsatRedeemed")).GetProperty("data").GetString());
        Assert.Equal((end, 1L), AtProvider(b, channel, id));
        // A refund is found by its detail, "payout:" plus the id. Exactly one row is expected
        // after a failure and none after a payment.
        Assert.Equal(end == Payouts.Failed ? 1 : 0, b.Db.Read(c => c.Scalar<long>(null,
            "SELECT COUNT(*) FROM ledger WHERE player_id=$p AND reason=$r AND detail=$d", ("$p", p.PlayFabId), ("$r", Payouts.RefundReason), ("$d", "payout:" + id))));
        Assert.Equal(0, LedgerMismatches(b.Db));
    }

    [Fact]
    public async Task A_payout_whose_worker_died_is_sent_again_and_the_provider_books_it_once()
    {
        await using var b = await Backend.StartAsync(Settings(0, worker: false));
        var p = await b.LoginAsync("died");
        await b.GrantAsync(p, "BTC", 100);
        var token = await WalletLogin.TokenAsync(b, "died@example.com");
        await b.CallAsync(p, "UserWithdraw", new { token, amount = "40", symbol = "BTC" });
        var id = LastPayout(b, p.PlayFabId);
        Assert.Equal(Payouts.Requested, Payout(b, id).Status);
        Assert.Equal(60, await b.BalanceAsync(p, "BTC")); // a requested payout is spent already
        var worker = b.Service<PayoutWorker>();

        // a worker takes it, reaches the provider, and dies before it books the answer
        var taken = Assert.Single(await worker.TakeAsync());
        // Plays the first worker's send and leaves out SettleAsync, so the provider has booked the
        // payout while the payouts row has no final status.
        using (var req = new HttpRequestMessage(HttpMethod.Post, "wallet/payments")
        {
            Content = JsonContent.Create(new ProviderPayments.Request(taken.Id, taken.Amount, taken.Currency, taken.Destination)),
        })
        {
            // The endpoint answers 401 without this key, and EnsureSuccessStatusCode would then
            // throw.
            req.Headers.Add(ProviderPayments.KeyHeader, b.Service<ProviderPayments.Key>().Value);
            (await b.Http.SendAsync(req)).EnsureSuccessStatusCode();
        }
        Assert.Equal(0, await worker.RunOnceAsync()); // its lease still holds
        // One second past the lease lets the payout be taken again; moving the test clock avoids a
        // real wait.
        b.Clock.Advance(TimeSpan.FromSeconds(b.Service<PayoutOptions>().LeaseSeconds + 1));
        Assert.Equal(1, await worker.RunOnceAsync());

        // Two attempts: the TakeAsync above and the one inside RunOnceAsync.
        Assert.Equal(new Row(Payouts.Paid, 2, null), Payout(b, id));
        // The provider counts two requests on one row, and the balance stays at 60, not 20.
        Assert.Equal((Payouts.Paid, 2L), AtProvider(b, Payouts.Wallet, id));
        Assert.Equal(60, await b.BalanceAsync(p, "BTC"));
        // Had this late failure been accepted, its refund of 40 would lift the balance to 100.
        Assert.False(await worker.SettleAsync(id, Payouts.Failed, "late")); // a settled payout stays as it is
        Assert.Equal(60, await b.BalanceAsync(p, "BTC"));
    }

    [Fact]
    public async Task A_held_payout_is_not_sent()
    {
        await using var b = await Backend.StartAsync(Settings(0, worker: false));
        var p = await b.LoginAsync("held");
        await b.GrantAsync(p, "BTC", 100);
        await b.CallAsync(p, "UserWithdraw", new { token = await WalletLogin.TokenAsync(b, "held@example.com"), amount = "40", symbol = "BTC" });
        var id = LastPayout(b, p.PlayFabId);
        // The hold goes in before the worker first runs, so the payout has not been taken yet.
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO payout_holds(payout_id, reason, operator, at) VALUES($id, 'check', 'op', 't')", ("$id", id)));

        Assert.Equal(0, await b.Service<PayoutWorker>().RunOnceAsync());
        Assert.Equal(Payouts.Requested, Payout(b, id).Status);
        Assert.Null(AtProvider(b, Payouts.Wallet, id));
    }

    [Fact]
    public async Task The_payment_endpoint_refuses_a_caller_without_the_key()
    {
        await using var b = await Backend.StartAsync(Settings(0, worker: false));
        // The body is complete and only the key header is absent, so the 401 comes from the
        // missing key.
        var res = await b.Http.PostAsync("zbd/v0/payments", JsonContent.Create(new ProviderPayments.Request(1, 10, "BTC", "someone")));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, res.StatusCode);
        Assert.Equal(0, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM provider_payments")));
    }
}
