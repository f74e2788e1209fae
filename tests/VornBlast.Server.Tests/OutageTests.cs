using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The store taken away under a running service: every kind of request is answered
/// 503 ServiceUnavailable with Retry-After (reads too, when nothing can be read), the outage is
/// logged once when it starts and once when it ends, and no stack trace is logged between.</summary>
public sealed class OutageTests
{
    /// <summary>One request of each family the service serves; <c>Writes</c> says whether it needs
    /// to change the store (a read-only or full store still answers the others).</summary>
    private sealed record Family(string Name, bool Writes, Func<Backend, TestPlayer, int, Task<(HttpStatusCode Status, string Body, string? RetryAfter)>> Send);

    private static async Task<(HttpStatusCode, string, string?)> Answer(Task<HttpResponseMessage> sending)
    {
        using var res = await sending;
        return (res.StatusCode, await res.Content.ReadAsStringAsync(), res.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
    }

    private static async Task<(HttpStatusCode, string, string?)> Answer(Task<Exchange> sending)
    {
        var x = await sending;
        return (x.Status, x.AnswerJson, x.Response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
    }

    private static readonly Family[] Families =
    [
        new("login of a new player", true, (b, _, n) => Answer(b.ClientAsync("LoginWithCustomID", new { b.TitleId, CustomId = "new" + n, CreateAccount = true }))),
        new("account info", false, (b, p, _) => Answer(b.ClientAsync("GetAccountInfo", new { }, p))),
        new("display name", true, (b, p, n) => Answer(b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Name" + n }, p))),
        new("leaderboard", false, (b, p, _) => Answer(b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 10 }, p))),
        new("inventory", false, (b, p, _) => Answer(b.ClientAsync("GetUserInventory", new { }, p))),
        new("cloud function that reads", false, (b, p, _) => Answer(b.RunAsync(p, "GetBalance", new { symbol = "BTC" }))),
        new("cloud function that writes", true, (b, p, _) => Answer(b.RunAsync(p, "startLevelRun", new { level = 1 }))),
        new("player record write", true, (b, p, n) => Answer(Send(b, HttpMethod.Put, $"rtdb/users/{p.PlayFabId}.json", p, "{\"GamerTag\":\"g" + n + "\"}"))),
        new("player record read", false, (b, p, _) => Answer(Send(b, HttpMethod.Get, $"rtdb/users/{p.PlayFabId}.json", p, null))),
        new("wallet sign-in", true, (b, _, n) => Answer(b.Http.PostAsync("wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
            { ["apiKey"] = "qsu", ["redirectUrl"] = WalletLogin.Redirect, ["email"] = $"w{n}@example.org" })))),
    ];

    private static Task<HttpResponseMessage> Send(Backend b, HttpMethod method, string path, TestPlayer p, string? body)
    {
        var req = new HttpRequestMessage(method, path);
        if (body is not null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        req.Headers.Add("X-Authorization", p.Ticket);
        return b.Http.SendAsync(req);
    }

    /// <summary>A way to take the store away: where the service's data lives, how to break and
    /// mend it, and whether reads still work meanwhile.</summary>
    public sealed class Fault(string name, bool readsWork) : IDisposable
    {
        public string Name { get; } = name;
        public bool ReadsWork { get; } = readsWork;
        /// <summary>A full disk still takes a small write that fits in space the log already
        /// holds (a frame a refused commit left allocated, a log started over), so there a write
        /// may be answered OK before the refusal shows; a stopped or read-only server takes none.</summary>
        public bool MayAbsorbAWrite { get; init; }
        public Dictionary<string, string?> Settings { get; init; } = [];
        public string? Dir { get; init; }
        public required Func<Backend, Task> Break { get; init; }
        public required Func<Task> Mend { get; init; }
        public Action? Cleanup { get; init; }
        public override string ToString() => Name;
        public void Dispose() => Cleanup?.Invoke();
    }

    public static TheoryData<string> Faults() => Backend.StoreKind == Storage.Database.Postgres
        ? new TheoryData<string> { "PostgreSQL stopped", "PostgreSQL read-only" }
        : new TheoryData<string> { "SQLite disk full" };

    private static Fault Make(string name) => name switch
    {
        "PostgreSQL stopped" => PostgresStopped(),
        "PostgreSQL read-only" => PostgresReadOnly(),
        "SQLite disk full" => SqliteDiskFull(),
        _ => throw new ArgumentException(name),
    };

    private static Fault PostgresStopped()
    {
        var pg = new PrivatePostgres();
        return new Fault("PostgreSQL stopped", readsWork: false)
        {
            Settings = new() { ["Backend:Store"] = "postgres", ["Backend:ConnectionString"] = pg.ConnectionString },
            Break = _ => Task.Run(() => pg.Stop("fast")),
            Mend = () => Task.Run(pg.Start),
            Cleanup = pg.Dispose,
        };
    }

    private static Fault PostgresReadOnly()
    {
        // What a failover onto a standby looks like to the service: the same server, no writes.
        var pg = new PrivatePostgres();
        void Set(string sql)
        {
            using var c = new Npgsql.NpgsqlConnection(pg.ConnectionString);
            c.Open();
            foreach (var s in new[] { sql, "SELECT pg_reload_conf()" })
            {
                using var cmd = new Npgsql.NpgsqlCommand(s, c);
                cmd.ExecuteNonQuery();
            }
        }
        return new Fault("PostgreSQL read-only", readsWork: true)
        {
            Settings = new() { ["Backend:Store"] = "postgres", ["Backend:ConnectionString"] = pg.ConnectionString },
            Break = async _ =>
            {
                Set("ALTER SYSTEM SET default_transaction_read_only = on");
                await Task.Delay(300); // every backend rereads its settings before its next command
            },
            Mend = async () =>
            {
                Set("ALTER SYSTEM RESET default_transaction_read_only");
                await Task.Delay(300);
            },
            Cleanup = pg.Dispose,
        };
    }

    private static Fault SqliteDiskFull()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-full-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // A small file system of its own; where mounting is not allowed, SQLite's page limit
        // gives the same SQLITE_FULL from the engine.
        var mounted = Run("mount", "-t", "tmpfs", "-o", "size=24m", "tmpfs", dir) == 0;
        var filler = Path.Combine(dir, "filler");
        return new Fault("SQLite disk full", readsWork: true)
        {
            Dir = dir,
            MayAbsorbAWrite = true,
            Break = async b =>
            {
                if (mounted)
                {
                    using (var f = new FileStream(filler, FileMode.Create))
                    {
                        var block = new byte[64 * 1024];
                        try { while (true) f.Write(block); }
                        catch (IOException) { }
                        try { f.Flush(); } catch (IOException) { }
                    }
                }
                else
                {
                    var pages = b.Db.Read(c => c.Scalar<long>(null, "PRAGMA page_count"));
                    await b.Db.WriteAsync((c, tx) => c.Exec(tx, $"PRAGMA max_page_count={pages}"));
                }
                // Fill what the log and the file still had room for: first with large rows,
                // then with small ones (a small change still fits where a refused large one
                // stopped), until the store has refused a good many in a row over a while, since
                // a background checkpoint can start the log over and make room again.
                async Task<bool> Insert(int size)
                {
                    try
                    {
                        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO rtdb(path, json, updated) VALUES($p, $j, 't')",
                            ("$p", "fill/" + Guid.NewGuid()), ("$j", new string('x', size))));
                        return true;
                    }
                    catch (Exception e) when (StoreOutage.Classify(e) is not null)
                    {
                        return false;
                    }
                }
                for (var i = 0; await Insert(8000); i++) Assert.True(i < 20_000, "the store never filled up");
                for (int i = 0, refusedInARow = 0; refusedInARow < 25; i++)
                {
                    Assert.True(i < 50_000, "the store kept making room");
                    if (await Insert(10)) refusedInARow = 0;
                    else
                    {
                        refusedInARow++;
                        await Task.Delay(10);
                    }
                }
            },
            Mend = () =>
            {
                if (mounted) File.Delete(filler);
                return Task.CompletedTask;
            },
            Cleanup = () =>
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                if (mounted) Run("umount", "-l", dir);
                try { Directory.Delete(dir, true); } catch (IOException) { }
            },
        };
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Every_family_of_request_is_answered_503_with_retry_after_and_the_outage_is_logged_once(string faultName)
    {
        using var fault = Make(faultName);
        var logs = new LogLines();
        await using var b = await Backend.StartAsync(fault.Settings, logs: logs, dir: fault.Dir);
        var p = await b.LoginAsync("steady");
        await WalletLogin.ConnectAsync(b, "before@example.org");
        foreach (var f in Families)
        {
            var (status, body, _) = await f.Send(b, p, 0);
            Assert.True(status is HttpStatusCode.OK or HttpStatusCode.Redirect, $"{f.Name} before the fault: {status} {body}");
        }

        await fault.Break(b);
        var n = 1;
        var absorbedAny = false;
        foreach (var f in Families)
        {
            // Twice refused each: the first failure starts the outage, the later ones are only counted.
            for (int i = 0, absorbed = 0; i < 2; n++)
            {
                var (status, body, retryAfter) = await f.Send(b, p, n);
                if (!f.Writes && fault.ReadsWork)
                {
                    Assert.True(status == HttpStatusCode.OK, $"{f.Name} during {fault}: {status} {body}");
                    i++;
                    continue;
                }
                if (status == HttpStatusCode.OK && fault.MayAbsorbAWrite && ++absorbed <= 3)
                {
                    absorbedAny = true;
                    continue;
                }
                Assert.True(status == HttpStatusCode.ServiceUnavailable, $"{f.Name} during {fault}: {status} {body}");
                i++;
                Assert.Equal("5", retryAfter);
                using var doc = System.Text.Json.JsonDocument.Parse(body);
                Assert.Equal("ServiceUnavailable", doc.RootElement.GetProperty("error").GetString());
                Assert.Equal(1123, doc.RootElement.GetProperty("errorCode").GetInt32());
                Assert.Equal(503, doc.RootElement.GetProperty("code").GetInt32());
                Assert.Equal(5, doc.RootElement.GetProperty("retryAfterSeconds").GetInt32());
            }
        }
        Assert.NotNull(b.Db.Health.Outage);
        // No instance to send players to meanwhile, though the process lives.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await b.Http.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync("/health/live")).StatusCode);

        await fault.Mend();
        // The first write that goes through ends the outage; a stale connection or two may still fail first.
        var back = false;
        for (var i = 0; i < 200 && !back; i++, n++)
        {
            var (status, _, _) = await Families[2].Send(b, p, n);
            back = status == HttpStatusCode.OK;
            if (!back) await Task.Delay(50);
        }
        Assert.True(back, $"writes did not come back after {fault} was mended");
        foreach (var f in Families)
        {
            var (status, body, _) = await f.Send(b, p, ++n);
            Assert.True(status is HttpStatusCode.OK or HttpStatusCode.Redirect, $"{f.Name} after {fault}: {status} {body}");
        }

        var lines = logs.Lines;
        var starts = lines.Where(l => l.Text.StartsWith("Store outage", StringComparison.Ordinal)).ToList();
        var ends = lines.Where(l => l.Text.StartsWith("Store back", StringComparison.Ordinal)).ToList();
        // A write the full disk took ended that outage, so the next refusal began another: each
        // outage is still logged once when it starts and once when it ends.
        if (absorbedAny) Assert.True(starts.Count == ends.Count && starts.Count >= 1, $"{starts.Count} outages logged, {ends.Count} ends");
        else Assert.True(starts.Count == 1 && ends.Count == 1, $"{starts.Count} outages logged, {ends.Count} ends");
        Assert.All(ends, end => Assert.Matches(@"\d+ requests were answered 503", end.Text));
        Assert.DoesNotContain(lines, l => l.Exception is not null || l.Level >= LogLevel.Error);
        Assert.Null(b.Db.Health.Outage);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync("/health/ready")).StatusCode);
    }
}
