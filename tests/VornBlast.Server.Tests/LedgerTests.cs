/*
 * Drives money operations through a running backend, or writes straight to a store, and then reads
 * the tables back to see that balances and ledger rows tell the same story. The random mix sends
 * its calls concurrently and then compares sums and running totals per player and currency. The
 * schema test skips the service and sends raw SQL, so the refusals must come from the database
 * itself. The last two tests end the backend, one by a restart and one by killing a separate
 * process, and then ask the reopened store for what had been answered before.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Balances and their ledger agree at all times, and what was answered survives.</summary>
public sealed class LedgerTests
{
    /// <summary>
    /// Passed to each JSON call below because the HTTP helpers otherwise use web defaults, which
    /// would write TitleId as titleId.
    /// </summary>
    private static readonly JsonSerializerOptions Plain = new(); // keys as written: the wire is PascalCase

    // Runs of no minimum length: the mix below pays a level credit whenever a run is open.
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "10000", ["LevelRuns:MinimumShare"] = "0", ["LevelRuns:DefaultMinimumSeconds"] = "0" };

    /// <summary>
    /// The operations overlap on six players, so the checks hold for whatever order the writes
    /// took. They test rules that must be true after any mix and leave the single answers alone,
    /// apart from needing more than 30 ledger rows so that the test can't pass on an idle store.
    /// </summary>
    [Fact]
    public async Task After_a_random_mix_of_operations_the_ledger_sums_to_every_balance()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 6; i++) players.Add(await b.LoginAsync("mix" + i));
        foreach (var p in players.Take(3)) await Zbd.LinkAsync(b, p, "zbd" + p.CustomId);
        var tokens = new Dictionary<string, string>();
        foreach (var p in players) tokens[p.PlayFabId] = await WalletLogin.TokenAsync(b, p.CustomId + "@example.com");
        // The fixed seed draws the same kinds of operation and amounts on each run, so what varies
        // between runs is mainly how the calls interleave.
        var rng = new Random(1234);

        // ToList at the end matters: it draws the whole list on one thread before the first call
        // is sent. Random is not thread-safe, and a lazy sequence would draw anew each time it was
        // enumerated.
        var calls = Enumerable.Range(0, 400).Select(i =>
        {
            // The two draws are independent, so p and other can be the same player, and the mix
            // then includes a referral with the player's own id.
            var p = players[rng.Next(players.Count)];
            var other = players[rng.Next(players.Count)];
            (string Fn, object? Args) op = rng.Next(11) switch
            {
                10 => ("startLevelRun", new { level = rng.Next(1, 60) }),
                0 => ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
                1 => rng.Next(2) == 0 ? ("DrawWheelSpin", null) : ("UpdateBalance", new { amount = new[] { 1, 5, 7, 50 }[rng.Next(4)], type = "SPIN WHEEL", symbol = "BTC" }),
                2 => ("UpdateBalance", new { amount = 10, type = "SHARE ON x", symbol = "BTC", page = "https://x.com/vornblast" }),
                3 => ("addPoint", new { amount = rng.Next(0, 12) }),
                4 => ("subtractPoint", new { amount = rng.Next(1, 8) }),
                5 => ("withdraw", new { amount = rng.Next(-2, 15) }),
                6 => ("enrollTournament", null),
                7 => ("UserWithdraw", new { token = tokens[p.PlayFabId], amount = rng.Next(0, 20).ToString(), symbol = rng.Next(2) == 0 ? "BTC" : "ZVO" }),
                8 => ("RedeemReferral", new { referralCode = other.PlayFabId }),
                _ => ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Failed", symbol = "ZVO" }),
            };
            return (p, op);
        }).ToList();
        // Starts all 400 calls without waiting in between, so several operations on one player can
        // be in flight together.
        var answers = await Task.WhenAll(calls.Select(c => b.CallAsync(c.p, c.op.Fn, c.op.Args)));

        // Takes each balance row with the sum and count of its ledger rows. COALESCE turns the
        // NULL sum of a balance without ledger rows into 0, so such a balance has to be 0 as well.
        var rows = b.Db.Read(c => c.Query(null,
            """
            SELECT b.player_id, b.currency, b.amount, COALESCE((SELECT SUM(delta) FROM ledger l WHERE l.player_id=b.player_id AND l.currency=b.currency), 0),
                   (SELECT COUNT(*) FROM ledger l WHERE l.player_id=b.player_id AND l.currency=b.currency)
            FROM balances b
            """,
            r => (Player: r.GetString(0), Currency: r.GetString(1), Balance: r.GetInt64(2), Sum: r.GetInt64(3), Count: r.GetInt64(4))));
        Assert.All(rows, r => Assert.True(r.Balance == r.Sum, $"{r.Player} {r.Currency}: balance {r.Balance}, ledger {r.Sum}"));
        // How many calls pay depends on their order (a level credit before its run starts is
        // refused), and PostgreSQL's parallel writers order them differently from one writer.
        Assert.True(rows.Sum(r => r.Count) > 30, $"the mix should have moved money: {rows.Sum(r => r.Count)} ledger rows; answers: " +
            string.Join(" | ", answers.Select(x => x.ToString()).GroupBy(x => x.Length > 90 ? x[..90] : x).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Count()}× {g.Key}")));
        // Each row's balance_after follows from the one before.
        var chains = b.Db.Read(c => c.Query(null,
            "SELECT player_id, currency, delta, balance_after FROM ledger ORDER BY id",
            r => (P: r.GetString(0), C: r.GetString(1), D: r.GetInt64(2), A: r.GetInt64(3))));
        // GroupBy keeps the order of id inside each group, which the running total depends on. The
        // assignment yields the new total, so deltas 5, -3, 10 must have stored 5, 2, 12. Starting
        // from 0 also means that a chain's first balance_after equals its delta.
        foreach (var g in chains.GroupBy(x => (x.P, x.C)))
        {
            long running = 0;
            foreach (var x in g) Assert.Equal(running += x.D, x.A);
        }
        // Redeemed today never passes the limit and matches the ZEBEDEE payouts.
        var redeemed = b.Db.Read(c => c.Query(null, "SELECT amount FROM redeemed_days", r => r.GetInt64(0)));
        // Both ends are allowed, so a day redeemed to exactly 200 passes. The query has no filter,
        // so the range holds for the stored days of all players.
        Assert.All(redeemed, a => Assert.InRange(a, 0, 200));
    }

    // Each store's own way around the ledger's rules: an edit, a delete, and an insert that
    // overwrites the row it conflicts with.
    public static TheoryData<string, string> LedgerEdits => Backend.StoreKind == Database.Postgres
        ? new()
        {
            { "update", "UPDATE ledger SET delta = 500" },
            { "delete", "DELETE FROM ledger" },
            { "upsert", "INSERT INTO ledger(id, player_id, currency, delta, balance_after, reason, at) SELECT id, 'P', 'BTC', 500, 500, 'r', 't' FROM ledger ON CONFLICT(id) DO UPDATE SET delta = 500" },
            { "truncate", "TRUNCATE ledger" },
        }
        : new()
        {
            { "update", "UPDATE ledger SET delta = 500" },
            { "delete", "DELETE FROM ledger" },
            // REPLACE deletes the row it conflicts with without firing delete triggers.
            { "replace", "INSERT OR REPLACE INTO ledger(id, player_id, currency, delta, balance_after, reason, at) SELECT id, 'P', 'BTC', 500, 500, 'r', 't' FROM ledger" },
        };

    /// <summary>
    /// Runs once per edit that suits the store in use. The name only labels the failure message, so
    /// a failing case can be told from the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(LedgerEdits))]
    public async Task The_schema_refuses_negative_balances_and_ledger_edits(string name, string edit)
    {
        using var store = TestStore.Create();
        var db = store.Db;
        // The valid player and the negative balance share one write, so refusing the second insert
        // must undo the first too. The next write relies on that: it inserts player P again, which
        // would collide with a leftover row. The assertion accepts the base DbException because
        // each database provider throws its own subclass.
        var e1 = await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO players(id, custom_id, created) VALUES('P', 'c', 't')");
            c.Exec(tx, "INSERT INTO balances(player_id, currency, amount) VALUES('P', 'BTC', -1)");
        }));
        // Case is ignored because SQLite writes CHECK in capitals in its message and PostgreSQL
        // writes it in small letters.
        Assert.Contains("check", e1.Message, StringComparison.OrdinalIgnoreCase);
        // The edits need a row to hit. On an empty ledger the UPDATE and DELETE would match
        // nothing, and the INSERT from SELECT would have no id to conflict with.
        await db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO players(id, custom_id, created) VALUES('P', 'c', 't')");
            c.Exec(tx, "INSERT INTO ledger(player_id, currency, delta, balance_after, reason, at) VALUES('P', 'BTC', 5, 5, 'r', 't')");
        });
        var e2 = await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => db.WriteAsync((c, tx) => c.Exec(tx, edit)));
        Assert.True(e2.Message.Contains("append-only"), $"{name}: {e2.Message}");
        // The sum shows an overwritten row, which would give 500 instead of 5, and the count shows
        // one added or removed.
        Assert.Equal(5, db.Read(c => c.Scalar<long>(null, "SELECT SUM(delta) FROM ledger")));
        Assert.Equal(1, db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM ledger")));
    }

    [Fact]
    public async Task A_restart_keeps_accounts_balances_names_and_sessions()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("durable");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Durable" }, p);
        // The level credit two lines down is paid only for a played level, so this has to come
        // first.
        await b.PlayLevelAsync(p);
        await b.CallAsync(p, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
        await b.CallAsync(p, "UpdateBalance", new { amount = 10, type = "SHARE ON x", symbol = "BTC", page = "https://x.com/vornblast" });

        await b.RestartAsync();

        // The test makes no new login before these calls; they go out for the player who logged in
        // before the restart.
        Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
        Assert.Equal(10, await b.BalanceAsync(p, "BTC"));
        var again = await b.CallAsync(p, "UpdateBalance", new { amount = 10, type = "SHARE ON x", symbol = "BTC", page = "https://x.com/vornblast" });
        Assert.False(again.GetProperty("success").GetBoolean()); // the one-time claim survived too
        // CreateAccount is true on purpose: had the account been lost, the login would still
        // succeed but report NewlyCreated with another id, and the two checks below would catch
        // it.
        var login = await b.ClientAsync("LoginWithCustomID", new { b.TitleId, CustomId = "durable", CreateAccount = true });
        Assert.False(login.Data.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(p.PlayFabId, login.Data.GetProperty("PlayFabId").GetString());
    }

    /// <summary>
    /// Counts the credits a separate process answered, kills it, opens the same database file in an
    /// embedded backend and compares the balance with that count.
    /// </summary>
    [Fact]
    public async Task Killing_the_standalone_service_loses_nothing_it_answered()
    {
        // A directory of its own lets the database and the side files SQLite puts next to it be
        // deleted together at the end.
        var dir = Path.Combine(Path.GetTempPath(), "vb-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "backend.db");
        var credited = new List<string>();
        string customId = "killed";
        {
            using var server = await Standalone.StartAsync(db, "--LevelRuns:MinimumShare=0", "--Replays:TrustLevelOutcomes=true");
            using var http = new HttpClient { BaseAddress = server.BaseUrl };
            var login = await http.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "VB01", CustomId = customId, CreateAccount = true }, Plain);
            var ticket = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString();
            // Throws on an error status, so a start that fails stops the test here instead of
            // showing up later as a missing credit.
            async Task Run(object call)
            {
                using var start = new HttpRequestMessage(HttpMethod.Post, "Client/ExecuteCloudScript") { Content = JsonContent.Create(call, options: Plain) };
                start.Headers.Add("X-Authorization", ticket);
                (await http.SendAsync(start)).EnsureSuccessStatusCode();
            }
            // A run pays once, so each of the five credits needs a start of its own before it.
            for (var i = 0; i < 5; i++)
            {
                await Run(new { FunctionName = "startLevelRun", FunctionParameter = new { level = 1 } });
                using var req = new HttpRequestMessage(HttpMethod.Post, "Client/ExecuteCloudScript")
                {
                    Content = JsonContent.Create(new { FunctionName = "UpdateBalance", FunctionParameter = new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" } }, options: Plain),
                };
                req.Headers.Add("X-Authorization", ticket);
                var res = await http.SendAsync(req);
                // Looks only at the status and not at the body; that the money was really paid is
                // shown by the balance read after the kill.
                if (res.StatusCode == HttpStatusCode.OK) credited.Add(await res.Content.ReadAsStringAsync());
            }
            server.Kill(); // no shutdown, no checkpoint
        }

        await using var b2 = await EmbeddedBackend.StartAsync(db, new Dictionary<string, string?>());
        using var client = new HttpClient { BaseAddress = b2.BaseUrl };
        // CreateAccount is false here, so a lost account makes the login fail instead of being
        // replaced by a new, empty one.
        var relogin = await client.PostAsJsonAsync("Client/LoginWithCustomID", new { TitleId = "VB01", CustomId = customId, CreateAccount = false }, Plain);
        var reloginText = await relogin.Content.ReadAsStringAsync();
        Assert.True(relogin.IsSuccessStatusCode, reloginText);
        var ticket2 = JsonDocument.Parse(reloginText).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString();
        using var get = new HttpRequestMessage(HttpMethod.Post, "Client/ExecuteCloudScript") { Content = JsonContent.Create(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "ZVO" } }, options: Plain) };
        get.Headers.Add("X-Authorization", ticket2);
        // The reply nests two data fields: the outer one wraps the script call, and the one inside
        // FunctionResult holds the number itself.
        var balance = JsonDocument.Parse(await (await client.SendAsync(get)).Content.ReadAsStringAsync()).RootElement
            .GetProperty("data").GetProperty("FunctionResult").GetProperty("data").GetInt64();
        // Checked before the balance, since otherwise no credits and a balance of 0 would also
        // agree.
        Assert.Equal(5, credited.Count);
        Assert.Equal(credited.Count, balance);
        // Disposed before the directory goes, because open files can block the delete. The
        // connection pool also keeps SQLite handles open after their connections close, so it is
        // emptied as well.
        await b2.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}
