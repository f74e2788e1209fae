using System.Security.Cryptography;
using System.Text.Json;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>
/// The payment endpoints of the ZEBEDEE and wallet stand-ins: <c>POST /zbd/v0/payments</c> and
/// <c>POST /wallet/payments</c>, with the key in the <c>apikey</c> header and
/// <c>{payoutId, amount, currency, destination}</c>. Idempotent by payout id: the first request
/// decides the outcome and books it; every later request for that id gets the same outcome and
/// only counts as asked again. A share of payments (<see cref="PayoutOptions.ProviderFailureRate"/>)
/// is refused for good, and each answer waits <see cref="PayoutOptions.ProviderLatencyMilliseconds"/>.
/// </summary>
public static class ProviderPayments
{
    public const string KeyHeader = "apikey";

    /// <summary>The stand-ins' key, made at start; the worker of the same service sends it.</summary>
    public sealed class Key(string value)
    {
        public string Value { get; } = value;
    }

    public sealed record Request(long payoutId, long amount, string currency, string destination);

    public sealed record Answer(string status, string? reason);

    public static void MapProviderPayments(this WebApplication app)
    {
        app.MapPost("/zbd/v0/payments", (HttpContext ctx, Database db, PayoutOptions o, Key key) => Pay(ctx, db, o, key, Payouts.Zebedee));
        app.MapPost("/wallet/payments", (HttpContext ctx, Database db, PayoutOptions o, Key key) => Pay(ctx, db, o, key, Payouts.Wallet));
    }

    private static async Task<IResult> Pay(HttpContext ctx, Database db, PayoutOptions options, Key key, string channel)
    {
        var sent = ctx.Request.Headers[KeyHeader].ToString();
        if (!CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(sent), System.Text.Encoding.UTF8.GetBytes(key.Value)))
            return Results.Json(new Answer("refused", "unknown api key"), statusCode: 401);
        Request? r;
        try { r = await JsonSerializer.DeserializeAsync<Request>(ctx.Request.Body, cancellationToken: ctx.RequestAborted); }
        catch (JsonException) { r = null; }
        if (r is null || r.payoutId < 1 || r.amount < 1 || string.IsNullOrEmpty(r.currency) || string.IsNullOrEmpty(r.destination))
            return Results.Json(new Answer("refused", "payoutId, amount, currency and destination are required"), statusCode: 400);

        var fails = Random.Shared.NextDouble() < options.ProviderFailureRate;
        var (outcome, reason) = await db.WriteAsync((c, tx) =>
        {
            var known = c.Query(tx, "SELECT outcome, reason FROM provider_payments WHERE channel=$ch AND payout_id=$id",
                x => (x.GetString(0), x.StringOrNull(1)), ("$ch", channel), ("$id", r.payoutId)).FirstOrDefault();
            if (known.Item1 is not null)
            {
                c.Exec(tx, "UPDATE provider_payments SET requests = requests + 1 WHERE channel=$ch AND payout_id=$id", ("$ch", channel), ("$id", r.payoutId));
                return known;
            }
            (string, string?) decided = fails ? (Payouts.Failed, "The payee cannot receive this payment.") : (Payouts.Paid, null);
            c.Exec(tx, "INSERT INTO provider_payments(channel, payout_id, amount, currency, destination, outcome, reason, requests, at) VALUES($ch, $id, $a, $c, $d, $o, $r, 1, $t)",
                ("$ch", channel), ("$id", r.payoutId), ("$a", r.amount), ("$c", r.currency), ("$d", r.destination),
                ("$o", decided.Item1), ("$r", decided.Item2), ("$t", Stamp.Db(DateTimeOffset.UtcNow)));
            return decided;
        });
        if (options.ProviderLatencyMilliseconds > 0) await Task.Delay(options.ProviderLatencyMilliseconds, ctx.RequestAborted);
        return Results.Json(new Answer(outcome, reason));
    }
}
