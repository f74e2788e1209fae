/*
 * Starts the real server as separate processes, gives a hundred players exactly the sats their
 * withdrawals need, and lets sixteen workers drain a shared queue of withdrawals while the main
 * flow kills and restarts instances. Workers and killer meet only in Service, whose slots say
 * which addresses are live, and in the answers dictionary, whose size paces the kills. The order
 * matters: grants come before the load, and the service stays up after the load until no payout is
 * open. Only then is it stopped and the database read directly for the checks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>
/// A thousand withdrawals while the provider refuses a fifth of the payments and the service is
/// SIGKILLed five times (on PostgreSQL: one of two instances each time), each withdrawal sent
/// again with its request id until answered, as the game does. Afterwards every payout reached
/// the provider's book once with the outcome the payout shows, every failed one was refunded
/// once, no withdrawal was booked twice, and every balance equals its ledger.
/// </summary>
public sealed class PayoutKillTests
{
    private const int Players = 100;
    private const int PerPlayer = 10;
    private const int Amount = 10;
    private const int Kills = 5;

    private static readonly JsonSerializerOptions Plain = new(); // the wire's PascalCase names

    /// <summary>
    /// Holds the server processes under test: one when there is no connection string, two sharing
    /// the same settings otherwise. An empty slot means that instance is down, which Next,
    /// StartAsync and Dispose all rely on.
    /// </summary>
    private sealed class Service(string file, string? connectionString, string[] settings) : IDisposable
    {
        private readonly Standalone?[] _instances = new Standalone?[connectionString is null ? 1 : 2];
        private int _turn;

        /// <summary>
        /// Fills only the empty slots, so an instance that already runs is left alone.
        /// </summary>
        public async Task StartAsync()
        {
            for (var i = 0; i < _instances.Length; i++) _instances[i] ??= await Standalone.StartAsync(file, settings);
        }

        /// <summary>The address for the next request: the instances in turn.</summary>
        public Uri? Next()
        {
            // Works on a snapshot, since KillOneAsync can empty a slot while workers ask for an
            // address. With one instance the list is empty during a restart and the caller gets
            // null. The turn counter is shared by all workers, hence the interlocked increment.
            var live = _instances.Where(s => s is not null).ToArray();
            return live.Length == 0 ? null : live[Interlocked.Increment(ref _turn) % live.Length]!.BaseUrl;
        }

        /// <summary>SIGKILL of one instance (they take turns), then it starts again.</summary>
        public async Task KillOneAsync(int k)
        {
            var i = k % _instances.Length;
            var dying = _instances[i]!;
            // The slot is emptied before the kill so that Next stops handing out an address about
            // to die. Requests already on their way to it still break, and the workers send those
            // again. With two instances the five kills hit slots 0, 1, 0, 1, 0.
            _instances[i] = null;
            dying.Kill();
            dying.Dispose();
            _instances[i] = await Standalone.StartAsync(file, settings);
        }

        /// <summary>
        /// Emptying each slot makes a second call harmless: the test disposes the service by hand
        /// before its checks, and the using declaration does so again at the end.
        /// </summary>
        public void Dispose()
        {
            for (var i = 0; i < _instances.Length; i++)
            {
                _instances[i]?.Dispose();
                _instances[i] = null;
            }
        }
    }

    [Fact]
    public async Task A_thousand_withdrawals_through_kills_are_each_paid_at_most_once_and_refunded_when_failed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-payout-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "backend.db");
        string? cs = Backend.StoreKind == Database.Postgres ? PostgresCluster.NewSchema() : null;
        // The request limits are raised far beyond what this load sends, and the payout hold is
        // zero because these players win no levels. Otherwise refusals unrelated to the kills
        // would spoil the counts.
        string[] settings =
        [
            "--Backend:Store=" + Backend.StoreKind, "--Backend:ConnectionString=" + (cs ?? ""),
            "--Backend:AddressRequests=100000000", "--Backend:RegistrationsPerAddress=100000000", "--Backend:RateLimitRequests=100000000",
            "--Rewards:PayoutHoldLevelWins=0", "--Payouts:ProviderFailureRate=0.2", "--Payouts:ProviderLatencyMilliseconds=5",
            "--Payouts:PollMilliseconds=20", "--Payouts:LeaseSeconds=2",
        ];
        using var service = new Service(file, cs, settings);
        await service.StartAsync();

        // The players, each with a session, a wallet token and 100 sats.
        var players = new List<(string Id, string Ticket, string Token)>();
        // Redirects are not followed because the wallet token is read out of the Location header
        // of the sign-in answer. One address serves the whole setup, as no instance is killed yet.
        using (var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = service.Next() })
        {
            for (var i = 0; i < Players; i++)
            {
                var login = await http.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "VB01", CustomId = "kill-" + i, CreateAccount = true }, Plain);
                var data = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data");
                var wallet = await http.PostAsync("wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["apiKey"] = "qsu", ["redirectUrl"] = WalletLogin.Redirect, ["email"] = $"kill{i}@example.com",
                }));
                var location = wallet.Headers.Location!.OriginalString;
                // What follows the redirect address and "?response=" is URL-escaped JSON, with the
                // token under data.token.
                var token = JsonDocument.Parse(Uri.UnescapeDataString(location[(WalletLogin.Redirect.Length + "?response=".Length)..]))
                    .RootElement.GetProperty("data").GetProperty("token").GetString()!;
                players.Add((data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!, token));
            }
        }
        // Funds the players straight through the store, beside the running service. Each gets 10 x
        // 10 = 100 sats, so all ten withdrawals fit even if no refund has come back yet.
        using (var db = Database.Open(Backend.StoreKind, file, cs))
        {
            var ledger = new Ledger(TimeProvider.System);
            foreach (var p in players)
                await db.WriteAsync((c, tx) => ledger.Apply(c, tx, p.Id, "BTC", PerPlayer * Amount, "test-grant"));
        }

        // Each withdrawal is sent with its id until an answer arrives.
        var answers = new ConcurrentDictionary<string, bool>();
        var resends = 0;
        // Queued round by round: w0-0, w1-0 up to w99-0, then w0-1. Each player's withdrawals are
        // thus spread over the whole run and fall before, between and after the kills.
        var jobs = new ConcurrentQueue<(int Player, string Id)>(
            Enumerable.Range(0, PerPlayer).SelectMany(n => Enumerable.Range(0, Players).Select(p => (p, $"w{p}-{n}"))));
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var load = Enumerable.Range(0, 16).Select(worker => Task.Run(async () =>
        {
            while (jobs.TryDequeue(out var job))
            {
                var (id, ticket, token) = players[job.Player];
                // The first attempt goes out at once, and each later one waits 50 ms and counts as
                // a resend. Every continue below leads back here with the same job. After 2000
                // retries, at least 100 seconds of waiting, the exception leaves the worker and
                // surfaces where the load is awaited.
                for (var attempt = 0; ; attempt++)
                {
                    if (attempt > 0) { Interlocked.Increment(ref resends); await Task.Delay(50); }
                    if (attempt > 2000) throw new TimeoutException($"{job.Id} was never answered");
                    if (service.Next() is not { } url) continue;
                    try
                    {
                        // A request message can be sent only once, so each attempt builds a new
                        // one. The job id in the header stays the same, which is what lets the
                        // service recognise a withdrawal it has already booked.
                        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(url, "Client/ExecuteCloudScript"))
                        {
                            Content = JsonContent.Create(new { FunctionName = "UserWithdraw", FunctionParameter = new { token, amount = Amount.ToString(), symbol = "BTC" } }, options: Plain),
                        };
                        req.Headers.Add("X-Authorization", ticket);
                        req.Headers.Add(CloudScript.RequestIds.Header, job.Id);
                        using var res = await client.SendAsync(req);
                        if (res.StatusCode != HttpStatusCode.OK) continue; // 503: outcome unknown, ask again
                        var result = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data");
                        // A script error inside a 200 answer does not settle the withdrawal
                        // either, so it is asked again.
                        if (result.TryGetProperty("Error", out _)) continue;
                        answers[job.Id] = result.GetProperty("FunctionResult").GetProperty("success").GetBoolean();
                        break;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { }
                }
            }
        })).ToList();

        // A fixed seed gives the same extra delays, under 200 ms each, on every run.
        var rng = new Random(27);
        for (var k = 0; k < Kills; k++)
        {
            // Spreads the kills over the load: with 1000 jobs they wait for 142, 285, 428, 571 and
            // 714 answers, so the last still leaves work to interrupt. If answers stall, the kill
            // goes ahead after about two minutes of waiting.
            var target = (k + 1) * Players * PerPlayer / (Kills + 2);
            for (var waited = 0; answers.Count < target && waited < 120_000; waited += 20) await Task.Delay(20);
            await Task.Delay(rng.Next(200));
            await service.KillOneAsync(k);
        }
        await Task.WhenAll(load);

        using var check = Database.Open(Backend.StoreKind, file, cs);
        long Open() => check.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM payouts WHERE status IN ('requested', 'sent')"));
        // Payouts are settled after the withdrawal has been answered, so the service must keep
        // running until none is requested or sent. Giving up after about two minutes leaves the
        // count above zero, and the assertion on it below fails.
        for (var waited = 0; Open() > 0 && waited < 120_000; waited += 100) await Task.Delay(100);
        service.Dispose();

        // The left join keeps a payout the provider has no record of; its outcome is then null and
        // fails the comparison with the status. Refunds are matched to their payout by the ledger
        // detail, such as "payout:17" for payout 17.
        var payouts = check.Read(c => c.Query(null,
            "SELECT p.id, p.player_id, p.status, p.amount, pp.outcome, pp.requests, (SELECT COUNT(*) FROM ledger l WHERE l.reason=$r AND l.detail = 'payout:' || p.id) FROM payouts p LEFT JOIN provider_payments pp ON pp.channel = p.channel AND pp.payout_id = p.id",
            r => (Id: r.GetInt64(0), Player: r.GetString(1), Status: r.GetString(2), Amount: r.GetInt64(3), AtProvider: r.StringOrNull(4),
                Requests: r.IsDBNull(5) ? 0 : r.GetInt64(5), Refunds: r.GetInt64(6)),
            ("$r", Payouts.RefundReason)));
        var paid = answers.Count(a => a.Value);
        var failed = payouts.Count(p => p.Status == Payouts.Failed);

        Assert.Equal(Players * PerPlayer, answers.Count);
        Assert.Equal(Players * PerPlayer, paid); // each player held exactly what the ten withdrawals take
        Assert.Equal(paid, payouts.Count); // no withdrawal booked twice, none lost
        Assert.Equal(0, Open());
        Assert.All(payouts, p => Assert.Equal(p.Status, p.AtProvider)); // at the provider once, with the same outcome
        // Catches a missing refund, a double one, and a refund of a payout that was paid.
        Assert.All(payouts, p => Assert.Equal(p.Status == Payouts.Failed ? 1 : 0, p.Refunds));
        // A failure rate of 0.2 gives about 200 failures in 1000; 100 to 300 leaves room for
        // chance while showing that both outcomes occurred.
        Assert.InRange(failed, Players * PerPlayer / 10, Players * PerPlayer * 3 / 10);
        Assert.Equal(0, PayoutStateTests.LedgerMismatches(check));
        // what each player holds is what their failed payouts gave back
        var held = check.Read(c => c.Query(null, "SELECT player_id, amount FROM balances WHERE currency='BTC'", r => (r.GetString(0), r.GetInt64(1))))
            .ToDictionary(x => x.Item1, x => x.Item2);
        // All 100 granted sats were withdrawn, so a player with three failed payouts must hold
        // exactly 30.
        foreach (var group in payouts.GroupBy(p => p.Player))
            Assert.Equal(group.Where(p => p.Status == Payouts.Failed).Sum(p => p.Amount), held[group.Key]);

        System.Console.WriteLine($"payout kill test ({Backend.StoreKind}): {payouts.Count} payouts, {failed} failed and refunded, " +
            $"{payouts.Count(p => p.Requests > 1)} sent to the provider more than once, {resends} withdrawal requests sent again");
        // Closed before the directory is deleted, since the SQLite file lies in it; a directory
        // that still cannot be removed is left behind.
        check.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
