#if POSTGRES
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Two instances of the service on one PostgreSQL database: every rule holds across
/// them as it holds in one.</summary>
public sealed class MultiInstanceTests
{
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "100000" };
    private static readonly System.Text.Json.JsonSerializerOptions Plain = new(); // the wire's PascalCase names

    [Fact]
    public async Task Hundred_concurrent_withdrawals_split_across_two_instances_pay_exactly_the_daily_limit()
    {
        await using var a = await Backend.StartAsync(Roomy);
        await using var b = await a.AnotherInstanceAsync();
        var p = await a.LoginAsync("split");
        await Zbd.LinkAsync(b, p, "split_zbd");
        await a.GrantAsync(p, "BTC", 1000);

        // The ticket from instance a works on b: sessions live in the database.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => (i % 2 == 0 ? a : b).CallAsync(p, "withdraw", new { amount = 10 })));

        var paid = answers.Count(x => x.GetProperty("type").GetString() == "withdraw" && x.GetProperty("success").GetBoolean());
        Assert.True(paid == 20, $"{paid} paid; first answer: {answers[0]}");
        Assert.Equal("800", (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
        Assert.Equal(200, a.Db.Read(c => c.Scalar<long>(null, "SELECT COALESCE(SUM(amount), 0) FROM payouts")));
        Assert.Equal(200, a.Db.Read(c => c.Scalar<long>(null, "SELECT amount FROM redeemed_days WHERE player_id=$p", ("$p", p.PlayFabId))));
    }

    [Fact]
    public async Task Racing_logins_of_one_new_id_across_two_instances_make_one_account_while_other_ids_register_beside_them()
    {
        await using var a = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "100000", ["Backend:RegistrationsPerAddress"] = "100000" });
        await using var b = await a.AnotherInstanceAsync();
        var twins = Enumerable.Range(0, 24).Select(i => (i % 2 == 0 ? a : b).ClientAsync("LoginWithCustomID", new { a.TitleId, CustomId = "twin", CreateAccount = true }));
        var others = Enumerable.Range(0, 96).Select(i => (i % 2 == 0 ? b : a).ClientAsync("LoginWithCustomID", new { a.TitleId, CustomId = "other" + i, CreateAccount = true }));
        var answers = await Task.WhenAll(twins.Concat(others));

        Assert.All(answers, x => Assert.Equal(HttpStatusCode.OK, x.Status));
        var twinIds = answers.Take(24).Select(x => x.Data.GetProperty("PlayFabId").GetString()).Distinct().ToList();
        Assert.Single(twinIds);
        Assert.Equal(1, answers.Take(24).Count(x => x.Data.GetProperty("NewlyCreated").GetBoolean()));
        Assert.Equal(97, a.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players")));
        // every account has its balance rows, the twin's once
        Assert.Equal(97 * VornBlast.Server.Accounts.Currencies.Stored.Length, a.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM balances")));
    }

    [Fact]
    public async Task High_scores_sent_at_once_through_both_instances_keep_the_greatest_and_each_answer_is_at_least_its_own()
    {
        // The score is written in batches at READ COMMITTED: the UPDATE itself must keep the greater value.
        await using var a = await Backend.StartAsync(Roomy);
        await using var b = await a.AnotherInstanceAsync();
        var p = await a.LoginAsync("scorer");
        var amounts = Enumerable.Range(1, 60).OrderBy(i => (i * 37) % 61).ToList();
        var answers = await Task.WhenAll(amounts.Select((x, i) => (i % 2 == 0 ? a : b).CallAsync(p, "UpdateHighScore", new { amount = x })));

        for (var i = 0; i < amounts.Count; i++)
            Assert.True(long.Parse(answers[i].GetProperty("data").GetString()!) >= amounts[i], $"{amounts[i]} answered {answers[i]}");
        Assert.Contains(answers, x => x.GetProperty("data").GetString() == "60");
        Assert.Equal("60", (await b.CallAsync(p, "UpdateHighScore", new { amount = 3 })).GetProperty("data").GetString());
        Assert.Equal(60, a.Db.Read(c => c.Scalar<long>(null, "SELECT high_score FROM players WHERE id=$p", ("$p", p.PlayFabId))));
    }

    [Fact]
    public async Task A_players_budget_and_an_addresss_registrations_are_counted_once_for_both_instances()
    {
        await using var a = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "6", ["Backend:RegistrationsPerAddress"] = "3" });
        await using var b = await a.AnotherInstanceAsync();
        var p = await a.LoginAsync("busy"); // the login counts against the custom id, not the player
        var codes = new List<System.Net.HttpStatusCode>();
        for (var i = 0; i < 8; i++) codes.Add((await (i % 2 == 0 ? a : b).ClientAsync("GetAccountInfo", new { }, p)).Status);
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 6), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);

        // "busy" was the first registration; two more on b, then a fourth anywhere is refused.
        await b.LoginAsync("second");
        await b.LoginAsync("third");
        var fourth = await a.ClientAsync("LoginWithCustomID", new { a.TitleId, CustomId = "fourth", CreateAccount = true });
        Assert.Equal(HttpStatusCode.TooManyRequests, fourth.Status);
    }

    [Fact]
    public async Task Ten_thousand_random_operations_through_two_instances_leave_every_balance_equal_to_its_ledger()
    {
        await using var a = await Backend.StartAsync(Roomy);
        await using var b = await a.AnotherInstanceAsync();
        var players = new List<TestPlayer>();
        for (var i = 0; i < 12; i++) players.Add(await (i % 2 == 0 ? a : b).LoginAsync("mix" + i));
        foreach (var p in players) await Zbd.LinkAsync(a, p, "mix_zbd_" + p.CustomId);
        string[] currencies = VornBlast.Server.Accounts.Currencies.Stored;
        var expected = new ConcurrentDictionary<(string, string), long>();
        var next = -1;
        var refused = 0;

        // Credits, debits that may overdraw (refused), and withdrawals over HTTP, all at once
        // through both instances' own data layers.
        await Task.WhenAll(Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            var rng = new Random(1900 + w);
            for (int n; (n = Interlocked.Increment(ref next)) < 10_000;)
            {
                var via = n % 2 == 0 ? a : b;
                var p = players[rng.Next(players.Count)];
                if (n % 10 == 9)
                {
                    var r = await via.CallAsync(p, "withdraw", new { amount = 1 + rng.Next(3) });
                    if (!r.GetProperty("success").GetBoolean()) Interlocked.Increment(ref refused);
                    continue;
                }
                var currency = currencies[rng.Next(currencies.Length)];
                var delta = rng.Next(2) == 0 ? 1 + rng.Next(50) : -(1 + rng.Next(60));
                try
                {
                    await via.Db.WriteAsync((c, tx) => via.Service<Ledger>().Apply(c, tx, p.PlayFabId, currency, delta, "mix"));
                    expected.AddOrUpdate((p.PlayFabId, currency), delta, (_, v) => v + delta);
                }
                catch (DomainRefusal)
                {
                    Interlocked.Increment(ref refused);
                }
            }
        })));

        var balances = a.Db.Read(c => c.Query(null, "SELECT player_id, currency, amount FROM balances", r => (P: r.GetString(0), C: r.GetString(1), A: r.GetInt64(2))));
        var sums = a.Db.Read(c => c.Query(null, "SELECT player_id, currency, CAST(SUM(delta) AS BIGINT) FROM ledger GROUP BY player_id, currency",
            r => (P: r.GetString(0), C: r.GetString(1), S: r.GetInt64(2)))).ToDictionary(x => (x.P, x.C), x => x.S);
        Assert.All(balances, x => Assert.Equal(sums.GetValueOrDefault((x.P, x.C)), x.A));
        Assert.True(refused > 100, $"only {refused} refusals: the mix did not test overdrafts");
        // Every answered change is there, and nothing refused: the withdrawals' debits are the payouts.
        var payouts = a.Db.Read(c => c.Query(null, "SELECT player_id, CAST(SUM(amount) AS BIGINT) FROM payouts GROUP BY player_id", r => (r.GetString(0), r.GetInt64(1)))).ToDictionary();
        foreach (var x in balances)
        {
            var want = expected.GetValueOrDefault((x.P, x.C)) - (x.C == "BTC" ? payouts.GetValueOrDefault(x.P) : 0);
            Assert.True(want == x.A, $"{x.P} {x.C}: balance {x.A}, answered changes {want}");
        }
        // Each row's balance_after follows from the one before: no two changes computed from one old value.
        var chains = a.Db.Read(c => c.Query(null, "SELECT player_id, currency, delta, balance_after FROM ledger ORDER BY id",
            r => (P: r.GetString(0), C: r.GetString(1), D: r.GetInt64(2), A: r.GetInt64(3))));
        foreach (var g in chains.GroupBy(x => (x.P, x.C)))
        {
            long running = 0;
            foreach (var x in g) Assert.Equal(running += x.D, x.A);
        }
    }

    [Fact]
    public async Task Killing_one_instance_mid_load_loses_no_answered_change_and_the_other_keeps_serving()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-two-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var cs = PostgresCluster.NewSchema();
        string[] settings = ["--Backend:Store=postgres", "--Backend:ConnectionString=" + cs,
            "--Backend:AddressRequests=100000000", "--Backend:RegistrationsPerAddress=100000000", "--Backend:RateLimitRequests=100000000",
            "--Backend:LoginsPerAddress=100000000"];
        using var first = await Standalone.StartAsync(Path.Combine(dir, "unused.db"), settings);
        using var second = await Standalone.StartAsync(Path.Combine(dir, "unused.db"), settings);
        var answered = new ConcurrentBag<(string Kind, string Key)>();
        var afterKill = 0;
        var secondFailed = new ConcurrentBag<string>();
        var killed = false;
        using var stop = new CancellationTokenSource();

        var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            var target = w % 2 == 0 ? first : second;
            using var http = new HttpClient { BaseAddress = target.BaseUrl };
            (string Id, string Ticket)? me = null;
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var key = $"w{w}n{n}";
                try
                {
                    HttpResponseMessage res;
                    var registering = n % 4 == 0 || me is null;
                    if (registering) res = await http.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "VB01", CustomId = key, CreateAccount = true }, Plain);
                    else
                    {
                        // A player's record, written with the player's own session.
                        using var put = new HttpRequestMessage(HttpMethod.Put, $"rtdb/users/{me!.Value.Id}.json") { Content = new StringContent("{\"GamerTag\":\"" + key + "\"}") };
                        put.Headers.Add("X-Authorization", me.Value.Ticket);
                        res = await http.SendAsync(put);
                    }
                    if (res.StatusCode == HttpStatusCode.OK)
                    {
                        if (registering)
                        {
                            var data = (await res.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("data");
                            me = (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
                        }
                        answered.Add(registering ? ("account", key) : ("rtdb", "users/" + me!.Value.Id));
                        if (Volatile.Read(ref killed) && target == second) Interlocked.Increment(ref afterKill);
                    }
                    else if (target == second) secondFailed.Add($"{key}: {(int)res.StatusCode} {await res.Content.ReadAsStringAsync()}");
                }
                catch (HttpRequestException e)
                {
                    if (target == first) return; // that one is gone
                    secondFailed.Add($"{key}: {e.Message}");
                }
            }
        })).ToList();

        for (var waited = 0; answered.Count < 100 && waited < 60_000; waited += 20) await Task.Delay(20);
        first.Kill();
        Volatile.Write(ref killed, true);
        for (var waited = 0; afterKill < 100 && waited < 60_000; waited += 20) await Task.Delay(20);
        stop.Cancel();
        await Task.WhenAll(workers);

        Assert.True(afterKill >= 100, $"the other instance answered only {afterKill} writes after the kill");
        Assert.True(secondFailed.IsEmpty, string.Join("\n", secondFailed.Take(3)));
        using var db = Database.Open(Database.Postgres, "", cs);
        var accounts = db.Read(c => c.Query(null, "SELECT custom_id FROM players", r => r.GetString(0))).ToHashSet();
        var paths = db.Read(c => c.Query(null, "SELECT path FROM rtdb", r => r.GetString(0))).ToHashSet();
        var lost = answered.Where(x => !(x.Kind == "account" ? accounts : paths).Contains(x.Key)).ToList();
        Assert.Empty(lost);
        Assert.Equal(0, db.Read(c => c.Scalar<long>(null,
            "SELECT COUNT(*) FROM players p WHERE (SELECT COUNT(*) FROM balances b WHERE b.player_id = p.id) <> $n OR NOT EXISTS (SELECT 1 FROM sessions s WHERE s.player_id = p.id)",
            ("$n", VornBlast.Server.Accounts.Currencies.Stored.Length))));
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_ban_made_on_one_instance_refuses_the_ticket_the_other_instance_remembers_within_seconds()
    {
        await using var a = await Backend.StartAsync(Support.ConsoleClient.Settings(Roomy));
        await using var b = await a.AnotherInstanceAsync();
        var p = await a.LoginAsync("roaming");
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", null, p)).Status); // b now remembers the ticket

        using var browser = new Support.ConsoleClient(a);
        await browser.SignInAsync();
        var page = "/console/players/" + p.PlayFabId;
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync(page, page + "/ban", new() { ["reason"] = "multi-account farm" })).StatusCode);

        Assert.Equal(HttpStatusCode.Unauthorized, (await a.ClientAsync("GetAccountInfo", null, p)).Status);
        a.Clock.Advance(VornBlast.Server.Sessions.Bans.SharedRefresh + TimeSpan.FromSeconds(1));
        var onB = await b.ClientAsync("GetAccountInfo", null, p);
        Assert.Equal(HttpStatusCode.Forbidden, onB.Status);
        Assert.Equal("AccountBanned", onB.Error);
        Assert.Equal("AccountBanned", (await b.ClientAsync("LoginWithCustomID", new { b.TitleId, CustomId = "roaming", CreateAccount = true })).Error);
    }

    [Fact]
    public async Task Ten_rolling_restarts_of_one_instance_under_load_start_cleanly_keep_every_answered_write_and_never_stall_the_other()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-roll-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var cs = PostgresCluster.NewSchema();
        string[] settings = ["--Backend:Store=postgres", "--Backend:ConnectionString=" + cs,
            "--Backend:AddressRequests=100000000", "--Backend:RegistrationsPerAddress=100000000", "--Backend:RateLimitRequests=100000000",
            "--Backend:LevelRunsPerAddress=100000000", "--Backend:LoginsPerAddress=100000000",
            // A level's end credited at once: each run is opened, then paid, as the game does.
            "--LevelRuns:MinimumShare=0", "--LevelRuns:DefaultMinimumSeconds=0", "--Rewards:LevelCreditsPerHour=100000000",
            "--Replays:TrustLevelOutcomes=true"]; // the writes under test stand for played levels
        using var live = await Standalone.StartAsync(Path.Combine(dir, "unused.db"), settings);
        var restarting = await Standalone.StartAsync(Path.Combine(dir, "unused.db"), settings);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var answered = new ConcurrentBag<(string Kind, string Key)>();
        var liveAnswers = new ConcurrentQueue<long>(); // when each of the live instance's writes was answered (ms)
        var liveFailed = new ConcurrentBag<string>();
        var restartingAnswered = 0;
        using var stop = new CancellationTokenSource();

        // 32 writers, half on each instance: accounts, level runs and their credits (a run's
        // row, then the ledger, in the order that once deadlocked against an upgrade), each
        // leaving a row of its own.
        var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            var onLive = w % 2 == 0;
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            (string Id, string Ticket)? me = null;
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var target = onLive ? live : Volatile.Read(ref restarting);
                var key = $"w{w}n{n}";
                var registering = n % 8 == 0 || me is null;
                try
                {
                    HttpResponseMessage res;
                    if (registering)
                        res = await http.PostAsJsonAsync(new Uri(target.BaseUrl, "Client/LoginWithCustomID"), new { TitleId = "VB01", CustomId = key, CreateAccount = true }, Plain);
                    else
                    {
                        object call = n % 2 == 1
                            ? new { FunctionName = "startLevelRun", FunctionParameter = (object)new { level = 1 + n % 20 } }
                            : new { FunctionName = "UpdateBalance", FunctionParameter = (object)new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" } };
                        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(target.BaseUrl, "Client/ExecuteCloudScript"))
                        { Content = JsonContent.Create(call, options: Plain) };
                        req.Headers.Add("X-Authorization", me!.Value.Ticket);
                        res = await http.SendAsync(req);
                    }
                    var text = await res.Content.ReadAsStringAsync();
                    if (res.StatusCode != HttpStatusCode.OK)
                    {
                        if (onLive) liveFailed.Add($"{key}: {(int)res.StatusCode} {text}");
                        else await Task.Delay(20); // stopping: its requests are refused until it is back
                        continue;
                    }
                    var data = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("data");
                    if (registering)
                    {
                        me = (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
                        answered.Add(("account", key));
                    }
                    else
                    {
                        var result = data.GetProperty("FunctionResult");
                        if (!result.GetProperty("success").GetBoolean())
                        {
                            // A credit whose run was opened on an instance that then stopped.
                            if (onLive) liveFailed.Add($"{key}: {text}");
                            continue;
                        }
                        var value = result.GetProperty("data").GetString()!;
                        answered.Add(n % 2 == 1 ? ("run", value) : ("credit", me!.Value.Id + ":" + value));
                    }
                    if (onLive) liveAnswers.Enqueue(clock.ElapsedMilliseconds);
                    else Interlocked.Increment(ref restartingAnswered);
                }
                catch (HttpRequestException e)
                {
                    if (onLive) liveFailed.Add($"{key}: {e.Message}");
                    else await Task.Delay(20);
                }
            }
        })).ToList();

        async Task WaitForRestarting(int more)
        {
            var target = Volatile.Read(ref restartingAnswered) + more;
            for (var waited = 0; Volatile.Read(ref restartingAnswered) < target && waited < 60_000; waited += 20) await Task.Delay(20);
            Assert.True(Volatile.Read(ref restartingAnswered) >= target, "the restarted instance answered too little");
        }

        // Steady state first: the live instance's own pace with both up.
        await WaitForRestarting(200);
        var steadyFrom = clock.ElapsedMilliseconds;
        await Task.Delay(3000);
        var steadyTo = clock.ElapsedMilliseconds;
        var windows = new List<(long From, long To)>();
        var starts = new List<string>();
        // A start that runs DDL queues for a table lock and every writer queues behind it (the
        // stall once seen): no session of this schema may wait for a table lock meanwhile.
        var schema = new Npgsql.NpgsqlConnectionStringBuilder(cs).SearchPath!;
        var tableWaits = new ConcurrentBag<string>();
        using var watching = new CancellationTokenSource();
        var watcher = Task.Run(async () =>
        {
            await using var c = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(cs) { Pooling = false }.ConnectionString);
            await c.OpenAsync();
            while (!watching.IsCancellationRequested)
            {
                foreach (var w in c.Query(null, """
                    SELECT a.query FROM pg_locks l JOIN pg_class r ON r.oid = l.relation JOIN pg_namespace n ON n.oid = r.relnamespace
                    JOIN pg_stat_activity a ON a.pid = l.pid
                    WHERE l.locktype = 'relation' AND NOT l.granted AND n.nspname = $s
                    """, r => r.GetString(0), ("$s", schema))) tableWaits.Add(w);
                try { await Task.Delay(20, watching.Token); } catch (OperationCanceledException) { }
            }
        });
        for (var i = 0; i < 10; i++)
        {
            var from = clock.ElapsedMilliseconds;
            var exit = await restarting.StopAsync();
            Assert.True(exit == 0, $"restart {i}: the stopped instance exited with {exit}: {string.Join("\n", restarting.Output.TakeLast(10))}");
            restarting.Dispose();
            var next = await Standalone.StartAsync(Path.Combine(dir, "unused.db"), settings);
            Volatile.Write(ref restarting, next);
            await WaitForRestarting(100);
            windows.Add((from, clock.ElapsedMilliseconds));
            starts.AddRange(next.Output.Where(l => l.Contains("fail:") || l.Contains("crit:") || l.Contains("Exception") || l.Contains("Waiting to start")).Select(l => $"start {i}: {l}"));
        }
        await Task.Delay(500);
        watching.Cancel();
        await watcher;
        stop.Cancel();
        await Task.WhenAll(workers);
        restarting.Dispose();

        Assert.True(starts.Count == 0, string.Join("\n", starts.Take(5)));
        Assert.True(liveFailed.IsEmpty, string.Join("\n", liveFailed.Take(3)));
        Assert.True(tableWaits.IsEmpty, $"{tableWaits.Count} waits for a table lock, e.g. {tableWaits.FirstOrDefault()}");
        // The live instance's rate over every second of every restart, against its steady rate:
        // reported, not asserted (it follows the machine's load as much as the service).
        var times = liveAnswers.ToArray();
        double Rate(long from, long to) => times.Count(t => t >= from && t < to) * 1000.0 / (to - from);
        var steady = Rate(steadyFrom, steadyTo);
        var slowest = windows.SelectMany(w => Enumerable.Range(0, (int)Math.Max(1, (w.To - w.From - 1000) / 250 + 1)).Select(k => Rate(w.From + k * 250, w.From + k * 250 + 1000))).Min();

        var cs2 = new Npgsql.NpgsqlConnectionStringBuilder(cs) { Pooling = false }.ConnectionString;
        using var db = Database.Open(Database.Postgres, "", cs2);
        var accounts = db.Read(c => c.Query(null, "SELECT custom_id FROM players", r => r.GetString(0))).ToHashSet();
        var runs = db.Read(c => c.Query(null, "SELECT id FROM level_runs", r => r.GetString(0))).ToHashSet();
        var credits = db.Read(c => c.Query(null, "SELECT player_id, balance_after FROM ledger WHERE currency = 'ZVO'", r => r.GetString(0) + ":" + r.GetInt64(1))).ToHashSet();
        var lost = answered.Where(x => !(x.Kind switch { "account" => accounts, "run" => runs, _ => credits }).Contains(x.Key)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {answered.Count} answered writes lost, e.g. {string.Join(", ", lost.Take(3))}");
        Assert.True(answered.Count(x => x.Kind == "credit") > 1000, "too few credits: the mix did not exercise the ledger");
        System.Console.WriteLine($"rolling restarts: {answered.Count} answered writes kept; live instance steady {steady:0}/s, slowest second during a restart {slowest:0}/s");
        Directory.Delete(dir, true);
    }
}
#endif
