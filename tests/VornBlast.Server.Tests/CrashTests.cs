/*
 * Runs the service as a separate process three times on one database file and kills it each time
 * while 32 workers send logins and record writes. A worker notes a write in the shared bag only
 * once the service has answered it with 200. After the last kill the test opens the file itself
 * and looks up each noted write, then checks the file's integrity and that no account was left
 * half made. Writes that were stored but never answered are allowed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>SIGKILL in the middle of a write load, again and again on the same file.</summary>
public sealed class CrashTests
{
    [Fact]
    public async Task Killing_the_service_under_a_write_load_loses_no_answered_write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "backend.db");
        var answered = new ConcurrentBag<(string Kind, string Key)>();
        var rng = new Random(18);

        for (var round = 0; round < 3; round++)
        {
            // These limits are raised because the whole load comes from one address and would
            // otherwise be refused.
            using var server = await Standalone.StartAsync(file,
                "--Backend:AddressRequests=100000000", "--Backend:RegistrationsPerAddress=100000000", "--Backend:RateLimitRequests=100000000",
                "--Backend:LoginsPerAddress=100000000");
            using var http = new HttpClient { BaseAddress = server.BaseUrl };
            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
            {
                (string Id, string Ticket)? me = null;
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    // The key is unique over rounds, workers and steps, such as r1w5n8. A repeated
                    // custom id could be found in the file from an earlier round and hide a loss.
                    var key = $"r{round}w{w}n{n}";
                    try
                    {
                        // With n = 0, 4, 8 the worker creates an account, and the steps between
                        // write the record of the latest one. Until a login has succeeded, each
                        // step is a login.
                        if (n % 4 == 0 || me is null)
                        {
                            // PascalCase keys, as the wire has them (the Json helpers would send camelCase).
                            var res = await http.PostAsync("Client/LoginWithCustomID", new StringContent(
                                System.Text.Json.JsonSerializer.Serialize(new { TitleId = "VB01", CustomId = key, CreateAccount = true }), System.Text.Encoding.UTF8, "application/json"));
                            if (res.StatusCode != HttpStatusCode.OK) continue;
                            answered.Add(("account", key));
                            var data = (await res.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("data");
                            me = (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
                        }
                        else
                        {
                            // A player's record, written with the player's own session.
                            using var put = new HttpRequestMessage(HttpMethod.Put, $"rtdb/users/{me.Value.Id}.json")
                            { Content = new StringContent("{\"GamerTag\":\"" + key + "\"}") };
                            put.Headers.Add("X-Authorization", me.Value.Ticket);
                            var res = await http.SendAsync(put);
                            if (res.StatusCode == HttpStatusCode.OK) answered.Add(("rtdb", "users/" + me.Value.Id));
                        }
                    }
                    catch (HttpRequestException) { return; } // the service is gone
                }
            })).ToList();
            // Killed once the load is running (a busy machine may take a while to start it).
            var before = answered.Count;
            // Waits for 50 more answers than the earlier rounds left in the bag, for at most 3000
            // delays of 20 ms.
            for (var waited = 0; answered.Count < before + 50 && waited < 60_000; waited += 20) await Task.Delay(20);
            await Task.Delay(rng.Next(300));
            // The kill comes before the stop signal so that requests are still under way when the
            // process dies. Workers then end on the failed request or on the flag.
            server.Kill();
            stop.Cancel();
            await Task.WhenAll(workers);
        }

        using var db = new Database(file);
        db.Migrate();
        var accounts = db.Read(c => c.Query(null, "SELECT custom_id FROM players", r => r.GetString(0))).ToHashSet();
        var paths = db.Read(c => c.Query(null, "SELECT path FROM rtdb", r => r.GetString(0))).ToHashSet();
        var lost = answered.Where(a => !(a.Kind == "account" ? accounts : paths).Contains(a.Key)).ToList();

        Assert.True(answered.Count > 100, $"only {answered.Count} writes were answered");
        Assert.Empty(lost);
        Assert.Equal("ok", db.Read(c => c.Scalar<string>(null, "PRAGMA integrity_check")));
        // Every account is whole: created with its balances and the session it was answered with.
        Assert.Equal(0, db.Read(c => c.Scalar<long>(null,
            "SELECT COUNT(*) FROM players p WHERE (SELECT COUNT(*) FROM balances b WHERE b.player_id = p.id) <> $n OR NOT EXISTS (SELECT 1 FROM sessions s WHERE s.player_id = p.id)",
            ("$n", VornBlast.Server.Accounts.Currencies.Stored.Length))));
        // Closed here because the using declaration would close it only at the end of the method,
        // after the directory has to be gone.
        db.Dispose();
        Directory.Delete(dir, true);
    }
}
