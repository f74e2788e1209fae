using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Money;

/// <summary>
/// The outbox's worker. A withdrawal books its payout <c>requested</c> with the debit; this
/// takes requested payouts (and sent ones whose worker went quiet), marks them <c>sent</c> with a
/// lease before anything leaves, hands each to its provider under the payout's id, and books
/// the provider's word: <c>paid</c>, or <c>failed</c> with the refund in the same transaction.
/// No answer (a timeout, a 5xx, a kill of either side) changes nothing: once the lease runs out
/// the payout is sent again, and the provider, idempotent by payout id, answers what it decided
/// the first time. A payout therefore reaches its provider's book once, however often it is
/// sent. On PostgreSQL, instances share the work: a payout is taken by one worker at a time
/// (rows locked while taken, SKIP LOCKED for the others, then the lease). Payouts an operator
/// holds are left alone.
/// </summary>
public sealed class PayoutWorker(Database db, Ledger ledger, PayoutOptions options, ProviderPayments.Key key, TimeProvider clock,
    IServer server, ILogger<PayoutWorker> log) : BackgroundService
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private DateTimeOffset _pruned;

    public sealed record Taken(long Id, string Channel, string Currency, long Amount, string Destination);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (!options.WorkerEnabled) return;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (await RunOnceAsync(stop) == 0)
                {
                    await PruneAsync();
                    await Task.Delay(options.PollMilliseconds, stop);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return; // the service is stopping (its store may be closed already)
            }
            catch (Exception e)
            {
                // A store outage has its own log lines; the worker waits it out.
                if (StoreOutage.Classify(e) is null) log.LogError(e, "Payout worker: a round failed; trying again");
                await Task.Delay(options.PollMilliseconds, stop);
            }
        }
    }

    /// <summary>One round: takes what is due and sends it; answers how many were taken.</summary>
    public async Task<int> RunOnceAsync(CancellationToken ct = default)
    {
        var self = _self ??= await OwnAddressAsync(ct);
        var taken = await TakeAsync();
        await Parallel.ForEachAsync(taken, new ParallelOptions { MaxDegreeOfParallelism = 8, CancellationToken = ct },
            async (p, c) => await SendAsync(p, self, c));
        return taken.Count;
    }

    private Uri? _self;

    /// <summary>Takes what is due: requested payouts, and sent ones whose lease ran out. A read
    /// looks first, so an idle worker writes nothing.</summary>
    public async Task<List<Taken>> TakeAsync()
    {
        var now = clock.GetUtcNow();
        var any = db.Read(c => c.Scalar<long>(null,
            "SELECT COUNT(*) FROM payouts WHERE status IN ('requested', 'sent') AND (lease_until IS NULL OR lease_until < $now)", ("$now", Stamp.Db(now))));
        return any == 0 ? [] : await TakeDueAsync();
    }

    private Task<List<Taken>> TakeDueAsync() => db.WriteAsync((c, tx) =>
    {
        var now = clock.GetUtcNow();
        var due = c.Query(tx, c.IsPostgres()
                ? "SELECT id, channel, currency, amount, destination FROM payouts WHERE status IN ('requested', 'sent') AND (lease_until IS NULL OR lease_until < $now) AND NOT EXISTS (SELECT 1 FROM payout_holds h WHERE h.payout_id = payouts.id) ORDER BY id LIMIT $n FOR UPDATE OF payouts SKIP LOCKED"
                : "SELECT id, channel, currency, amount, destination FROM payouts WHERE status IN ('requested', 'sent') AND (lease_until IS NULL OR lease_until < $now) AND NOT EXISTS (SELECT 1 FROM payout_holds h WHERE h.payout_id = payouts.id) ORDER BY id LIMIT $n",
            r => new Taken(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4)),
            ("$now", Stamp.Db(now)), ("$n", options.BatchSize));
        var lease = Stamp.Db(now.AddSeconds(options.LeaseSeconds));
        foreach (var p in due)
            c.Exec(tx, "UPDATE payouts SET status='sent', attempts=attempts+1, lease_until=$l, updated=$t WHERE id=$id",
                ("$l", lease), ("$t", Stamp.Db(now)), ("$id", p.Id));
        return due;
    });

    private async Task SendAsync(Taken p, Uri self, CancellationToken ct)
    {
        var target = new Uri(BaseFor(p.Channel, self), p.Channel == Payouts.Zebedee ? "zbd/v0/payments" : "wallet/payments");
        ProviderPayments.Answer? answer;
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, target)
            {
                Content = JsonContent.Create(new ProviderPayments.Request(p.Id, p.Amount, p.Currency, p.Destination)),
            };
            req.Headers.Add(ProviderPayments.KeyHeader, key.Value);
            using var res = await _http.SendAsync(req, ct);
            if (!res.IsSuccessStatusCode)
            {
                log.LogWarning("Payout {Id}: the provider answered {Status}; it is sent again later", p.Id, (int)res.StatusCode);
                return;
            }
            answer = await res.Content.ReadFromJsonAsync<ProviderPayments.Answer>(ct);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            if (ct.IsCancellationRequested) return;
            log.LogWarning("Payout {Id}: no answer from the provider ({Error}); it is sent again later", p.Id, e.Message);
            return;
        }
        if (answer?.status is not (Payouts.Paid or Payouts.Failed)) return;
        await SettleAsync(p.Id, answer.status, answer.reason);
    }

    /// <summary>Books the provider's outcome of a sent payout, once: a failure with its refund.</summary>
    public Task<bool> SettleAsync(long id, string outcome, string? reason) => db.WriteAsync((c, tx) =>
    {
        var now = clock.GetUtcNow();
        var row = c.Query(tx, "SELECT status, player_id, channel, currency, amount, at FROM payouts WHERE id=$id",
            r => (Status: r.GetString(0), Player: r.GetString(1), Channel: r.GetString(2), Currency: r.GetString(3), Amount: r.GetInt64(4), At: r.GetString(5)),
            ("$id", id)).FirstOrDefault();
        if (row.Status != Payouts.Sent) return false; // settled already, by this worker or another
        c.Exec(tx, "UPDATE payouts SET status=$s, failure=$f, lease_until=NULL, updated=$t WHERE id=$id",
            ("$s", outcome), ("$f", outcome == Payouts.Failed ? reason ?? "refused by the provider" : null), ("$t", Stamp.Db(now)), ("$id", id));
        if (outcome == Payouts.Failed)
        {
            ledger.Apply(c, tx, row.Player, row.Currency, row.Amount, Payouts.RefundReason, "payout:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // nothing left the game: the day's redeemed count gives the amount back too
            if (row.Channel == Payouts.Zebedee)
                c.Exec(tx, "UPDATE redeemed_days SET amount = CASE WHEN amount > $a THEN amount - $a ELSE 0 END WHERE player_id=$p AND day=$d",
                    ("$a", row.Amount), ("$p", row.Player), ("$d", Stamp.Day(Stamp.FromDb(row.At))));
            log.LogInformation("Payout {Id} failed ({Reason}); {Amount} {Currency} refunded", id, reason, row.Amount, row.Currency);
        }
        return true;
    });

    private Uri BaseFor(string channel, Uri self)
    {
        var configured = channel == Payouts.Zebedee ? options.ZebedeeUrl : options.WalletUrl;
        return string.IsNullOrEmpty(configured) ? self : new Uri(configured.TrimEnd('/') + "/");
    }

    /// <summary>This service's own address, for its own stand-ins (a wildcard host becomes loopback).</summary>
    private async Task<Uri> OwnAddressAsync(CancellationToken stop)
    {
        while (true)
        {
            var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault(a => !a.EndsWith(":0", StringComparison.Ordinal));
            if (first is not null)
            {
                var b = new UriBuilder(first.Replace("://+", "://localhost").Replace("://*", "://localhost"));
                if (b.Host is "0.0.0.0" or "localhost" or "[::]") b.Host = "127.0.0.1";
                b.Path = "/";
                return b.Uri;
            }
            await Task.Delay(50, stop);
        }
    }

    private async Task PruneAsync()
    {
        var now = clock.GetUtcNow();
        if (now - _pruned < TimeSpan.FromHours(1)) return;
        _pruned = now;
        // a read first: an idle service writes nothing
        var old = db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM request_ids WHERE at < $t", ("$t", Stamp.Db(now - RequestIds.Kept))));
        if (old == 0) return;
        var gone = await RequestIds.PruneAsync(db, now);
        if (gone > 0) log.LogInformation("Dropped {Count} request ids older than {Days} days", gone, RequestIds.Kept.TotalDays);
    }

    public override void Dispose()
    {
        _http.Dispose();
        base.Dispose();
    }
}
