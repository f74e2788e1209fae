/*
 * Generates the load for the crowd test and keeps the evidence it is judged by. One PlayAsync task
 * per player loops through levels, wheel, tournament and withdrawals, and each of those steps goes
 * through Call or Client to Send, which builds the request, and Retry, which picks an instance and
 * repeats until it has the wanted answer. Players share the HTTP client, the recorded replays and
 * the concurrent collections, while each Player object belongs to its one task. Call Warm before
 * starting players, and read the collections once their tasks have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Server.Tests.Load;

/// <summary>
/// A crowd of simulated players against running service instances, each playing as the game
/// does at a person's pace: log in, play level runs (open the run, play it out, ask for the
/// level's credit), look at balances and the board now and then, spin the wheel, enrol in the
/// tournament, submit tournament runs with real replays, withdraw. Pace divides every wait,
/// for short runs. Instances are reached as a proxy would: any instance, the next one when it
/// refuses the connection; 503 and lost answers are sent again after Retry-After with the same
/// request id. What the service answered is kept, to be found in the store afterwards.
/// </summary>
public sealed class PlayerCrowd(Func<Uri[]> instances, double pace, int seed)
{
    /// <summary>
    /// Key depends on Kind, and the crowd test looks it up accordingly: "account" holds the custom
    /// id, "run" the run id, "payout" the player id, and a currency such as "ZVO" the player id and
    /// the balance after the credit, joined by a colon.
    /// </summary>
    public sealed record Answered(string Kind, string Key);

    /// <summary>
    /// An entry is added only after a successful answer has arrived. A write whose answer was lost
    /// when the run stopped may be in the store without being here, so the store may hold more than
    /// this bag but must not hold less.
    /// </summary>
    public ConcurrentBag<Answered> Writes { get; } = [];
    /// <summary>
    /// Milliseconds by request kind, taken from the attempt that got the wanted answer. Earlier
    /// attempts and the waits between them are not included.
    /// </summary>
    public ConcurrentDictionary<string, ConcurrentBag<double>> Latency { get; } = new();
    /// <summary>
    /// Keys are the kind followed by the reason in brackets, such as "fn withdraw (503)". The
    /// report adds them up by the prefix before the bracket, so a new reason must keep that form.
    /// </summary>
    public ConcurrentDictionary<string, long> Outages { get; } = new();
    public ConcurrentBag<string> Faults { get; } = [];
    /// <summary>
    /// This is a field because Interlocked.Increment needs a reference to it, which a property
    /// can't give.
    /// </summary>
    public long Requests;

    /// <summary>
    /// Redirects are not followed because the answer to the authorize step is itself a redirect
    /// whose Location carries the code. The overall timeout of 60 s surfaces as a
    /// TaskCanceledException, which Retry counts as no answer; connecting is given up much sooner,
    /// after 5 s.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        MaxConnectionsPerServer = 512,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    }) { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>Real tournament runs, recorded once per process by the autoplayer playing as a newcomer.</summary>
    private static readonly Lazy<(int Level, int Score, string Base64, double Seconds)[]> Replays = new(Record);

    /// <summary>
    /// Records the replays before the crowd starts. Otherwise the first player to reach the
    /// tournament would play them out during the measured run, with others blocked on the same Lazy
    /// until it was done.
    /// </summary>
    public static void Warm() => _ = Replays.Value;

    private static (int, int, string, double)[] Record()
    {
        var runs = new List<(int, int, string, double)>();
        // Each pair is a level and the seed handed to both the host and the autoplayer.
        foreach (var (level, runSeed) in new[] { (1, 3UL), (2, 4UL), (3, 7UL) })
        {
            // The current host is process-wide, so the one found here is put back in the finally
            // block even if recording throws.
            var previous = GameHost.Current;
            var host = new HeadlessHost(1f / 60, runSeed).MadeCurrent();
            try
            {
                CPrefs.Reset();
                // The reset and the tournament request both come before the level is built, for
                // each recording, so that no run starts with preferences left by the one before.
                TournamentRun.Request();
                var main = LevelScene.Build(host, level);
                var bot = Autoplayer.ForHeadless(host, PlayerProfile.Newcomer, runSeed);
                var frame = 0;
                // The cap is 9,000 frames, or 150 s of game time, so a run that never completes
                // still ends. Its replay and score are then taken as they stand.
                while (main.status != MainController.Status.Completed && frame < 150 * 60)
                {
                    // The bot acts before the host advances, so its input belongs to the frame
                    // about to be simulated.
                    bot.Step();
                    host.Step(1f / 60);
                    frame++;
                }
                // The recording is finished while the level still exists, as the finally block
                // destroys everything in the host. A failure here is kept by the Lazy and thrown
                // again to whoever asks for the replays.
                var replay = ReplayRecorder.Current!.Finish()!;
                runs.Add((level, main.score, Convert.ToBase64String(ReplayCodec.Write(replay)), frame / 60.0));
            }
            finally
            {
                host.DestroyAll();
                previous?.MakeCurrent();
            }
        }
        return [.. runs];
    }

    /// <summary>Plays <paramref name="player"/> until <paramref name="stop"/>.</summary>
    public async Task PlayAsync(int player, CancellationToken stop)
    {
        // The stream depends only on the seed and the player, so the same crowd draws the same
        // numbers on every run. With seed 1, player 0 gets 7919 and player 999 gets 8918; seed 2
        // begins at 15838, so crowds of up to 7919 players don't overlap.
        var rng = new Random(seed * 7919 + player);
        var me = new Player("crowd-" + seed + "-" + player, rng);
        try
        {
            await Wait(rng.NextDouble() * 20, stop); // players arrive over a while
            await LoginAsync(me, stop);
            // Linking is tried once, here, for about three players in ten. Without it Linked stays
            // false and the player never withdraws.
            if (rng.NextDouble() < 0.3) await LinkZebedeeAsync(me, stop);
            while (!stop.IsCancellationRequested)
            {
                // A session: a few levels, looking around between them, then away for a while.
                for (int levels = 2 + rng.Next(5); levels > 0 && !stop.IsCancellationRequested; levels--)
                {
                    await LevelAsync(me, stop);
                    if (rng.NextDouble() < 0.5) await Call(me, "GetBalance", new { symbol = "ZVO" }, stop);
                    if (rng.NextDouble() < 0.3) await Call(me, "getPoints", null, stop);
                    if (rng.NextDouble() < 0.15) await Client(me, "GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 10 }, stop);
                }
                if (rng.NextDouble() < 0.3) await WheelAsync(me, stop);
                if (rng.NextDouble() < 0.25) await TournamentAsync(me, stop);
                if (me.Linked && rng.NextDouble() < 0.2) await WithdrawAsync(me, stop);
                await Wait(30 + rng.NextDouble() * 90, stop);
                // A new login replaces the ticket but keeps the account, as the custom id is the
                // same. Level and enrolment stay with the player.
                if (rng.NextDouble() < 0.2) await LoginAsync(me, stop); // the game started again
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e)
        {
            // A fault ends this player only, and the others play on. The crowd test fails if there
            // is even one entry, so refusals that belong to normal play must be handled before
            // they reach this point.
            Faults.Add($"{me.CustomId}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Needs no locking, although Random is not thread-safe: one PlayAsync task owns the object and
    /// awaits each call before the next.
    /// </summary>
    private sealed class Player(string customId, Random rng)
    {
        public string CustomId { get; } = customId;
        public Random Rng { get; } = rng;
        public string? Id;
        public string? Ticket;
        public bool Linked;
        public bool Enrolled;
        public int Level = 1;
    }

    private async Task LoginAsync(Player p, CancellationToken stop)
    {
        var data = await Send("LoginWithCustomID", "Client/LoginWithCustomID",
            new { TitleId = "VB01", CustomId = p.CustomId, CreateAccount = true, InfoRequestParameters = new { GetUserVirtualCurrency = true } }, null, null, stop);
        p.Id = data.GetProperty("PlayFabId").GetString();
        p.Ticket = data.GetProperty("SessionTicket").GetString();
        // If the answer that created the account is lost, the repeated login finds it already
        // there and nothing is recorded. That leaves one account unchecked but never reports a
        // false loss.
        if (data.GetProperty("NewlyCreated").GetBoolean()) Writes.Add(new("account", p.CustomId));
    }

    private async Task LevelAsync(Player p, CancellationToken stop)
    {
        var run = await Call(p, "startLevelRun", new { level = p.Level }, stop, write: true);
        if (run.GetProperty("success").GetBoolean()) Writes.Add(new("run", run.GetProperty("data").GetString()!));
        var won = p.Rng.NextDouble() < 0.6;
        // 40 to 120 s of play, or 1 to 3 s at a pace of 40. The credit must come after this wait,
        // because the service sets a minimum time for a run, which the crowd test shortens by the
        // same pace.
        await Wait(40 + p.Rng.NextDouble() * 80, stop); // playing the level
        var credit = await Call(p, "UpdateBalance", new { amount = 1, type = won ? "Adding Zuvo On Complete" : "Adding Zuvo On Failed", symbol = "ZVO" }, stop, write: true);
        // The data is the balance after the credit. For a player AB who now holds 7, the entry is
        // ZVO with AB:7, which the test finds as ZVO:AB:7 among the ledger rows.
        if (credit.GetProperty("success").GetBoolean()) Writes.Add(new("ZVO", p.Id + ":" + credit.GetProperty("data").GetString()));
        if (won) p.Level = Math.Min(p.Level + 1, 30);
    }

    private async Task WheelAsync(Player p, CancellationToken stop)
    {
        var draw = await Call(p, "DrawWheelSpin", null, stop, write: true);
        // A refused draw, or one without a spin, ends the visit quietly, as it is a normal answer
        // and not a fault.
        if (!draw.GetProperty("success").GetBoolean() || !draw.TryGetProperty("spin", out var spin)) return;
        await Wait(5, stop); // the wheel turns
        if (spin.GetProperty("kind").GetString() != "Money") return;
        // The amount and the id are those of the draw, so the claim refers to the spin the service
        // itself made.
        var paid = await Call(p, "UpdateBalance", new { amount = spin.GetProperty("amount").GetInt32(), type = "SPIN WHEEL", symbol = "BTC", spinId = spin.GetProperty("spinId").GetString() }, stop, write: true);
        if (paid.GetProperty("success").GetBoolean()) Writes.Add(new("BTC", p.Id + ":" + paid.GetProperty("data").GetString()));
    }

    private async Task TournamentAsync(Player p, CancellationToken stop)
    {
        if (!p.Enrolled)
        {
            var zvo = await Call(p, "GetBalance", new { symbol = "ZVO" }, stop);
            // With fewer than 10 ZVO the player leaves without enrolling, and asks again on a
            // later visit.
            if (zvo.GetProperty("data").GetInt64() < 10) return;
            var enrol = await Call(p, "enrollTournament", null, stop, write: true);
            // A refused enrolment may mean that the player is enrolled already, so the service is
            // asked before giving up.
            p.Enrolled = enrol.GetProperty("success").GetBoolean() || (await Call(p, "isEnrolledInTournament", null, stop)).GetProperty("success").GetBoolean();
            if (!p.Enrolled) return;
        }
        var replays = Replays.Value;
        var (level, score, replay, seconds) = replays[p.Rng.Next(replays.Length)];
        // The run is opened on the level of the recording and not on the player's own, since the
        // replay sent below was played there.
        var run = await Call(p, "startLevelRun", new { level, tournament = true }, stop, write: true);
        if (!run.GetProperty("success").GetBoolean()) return;
        var runId = run.GetProperty("data").GetString()!;
        Writes.Add(new("run", runId));
        await Wait(seconds, stop);
        var submitted = await Call(p, "submitTournamentScore", new { runId, score, replay }, stop, write: true);
        // Only an accepted score leads to this call. Its result is not added to Writes, so the
        // crowd test does not look for this credit by itself.
        if (submitted.GetProperty("success").GetBoolean())
            await Call(p, "addZuvo", new { score, type = "tournament", timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), isTournamentFee = false }, stop, write: true);
    }

    private async Task WithdrawAsync(Player p, CancellationToken stop)
    {
        var points = await Call(p, "getPoints", null, stop);
        if (!long.TryParse(points.GetProperty("data").GetString(), out var held) || held < 1) return;
        // At most 5 is withdrawn, so the cast can't overflow however much is held: 3 gives 3, and
        // five thousand million gives 5.
        var paid = await Call(p, "withdraw", new { amount = (int)Math.Min(held, 5) }, stop, write: true);
        // The key is the player alone, so entries repeat. The test counts them: three answered
        // payouts need at least three rows for that player.
        if (paid.GetProperty("type").GetString() == "withdraw" && paid.GetProperty("success").GetBoolean()) Writes.Add(new("payout", p.Id!));
    }

    private async Task LinkZebedeeAsync(Player p, CancellationToken stop)
    {
        // The proof key exchange of OAuth: the authorize step sends only the SHA-256 hash of this
        // verifier, and the verifier itself follows with the code. Both are base64url without
        // padding, hence the replacements.
        var verifier = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        const string redirect = "http://127.0.0.1:50000/zbd/callback";
        var tag = p.CustomId.Replace('-', '_');
        string? code = null;
        await Retry("zbd authorize", async uri =>
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["client_id"] = "vornblast-desktop", ["redirect_uri"] = redirect, ["scope"] = "user", ["response_type"] = "code",
                ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["state"] = "s", ["gamertag"] = tag, ["email"] = tag + "@example.com",
            });
            var res = await Http.PostAsync(new Uri(uri, "zbd/v0/oauth2/authorize"), form, stop);
            // The code is taken out here because Retry disposes the response before it returns.
            if (res.StatusCode == HttpStatusCode.Redirect) code = System.Web.HttpUtility.ParseQueryString(res.Headers.Location!.Query)["code"];
            return res;
        }, HttpStatusCode.Redirect, stop);
        var linked = await Call(p, "getUserData", new { client_id = "vornblast-desktop", code_verifier = verifier, grant_type = "authorization_code", redirect_uri = redirect, code }, stop);
        p.Linked = linked.GetProperty("success").GetBoolean();
    }

    private Task<JsonElement> Client(Player p, string operation, object body, CancellationToken stop) =>
        Send(operation, "Client/" + operation, body, p.Ticket, null, stop);

    /// <summary>A cloud function; a write carries a request id so a resent one is applied once.</summary>
    private async Task<JsonElement> Call(Player p, string function, object? args, CancellationToken stop, bool write = false)
    {
        // The request id is made once per call, outside Retry, so that all attempts carry the same
        // one. An id made per attempt would let a repeated write be applied twice.
        var data = await Send("fn " + function, "Client/ExecuteCloudScript",
            args is null ? new { FunctionName = function } : new { FunctionName = function, FunctionParameter = args }, p.Ticket,
            write ? Guid.NewGuid().ToString("N") : null, stop);
        // An Error inside a 200 answer means that the function itself failed, and becomes a fault.
        // A result with success set to false is returned as it is, for the caller to judge.
        if (data.TryGetProperty("Error", out var error)) throw new InvalidOperationException($"{function}: {error}");
        return data.GetProperty("FunctionResult").Clone();
    }

    private async Task<JsonElement> Send(string kind, string path, object body, string? ticket, string? requestId, CancellationToken stop)
    {
        var json = JsonSerializer.Serialize(body);
        string? text = null;
        await Retry(kind, async uri =>
        {
            // Built anew for each attempt, as HttpClient refuses to send the same message twice.
            // The JSON is serialized once above, so repeats have the same body.
            using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(uri, path)) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
            if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
            if (requestId is not null) req.Headers.Add("Idempotency-Key", requestId);
            var res = await Http.SendAsync(req, stop);
            text = await res.Content.ReadAsStringAsync(stop);
            return res;
        }, HttpStatusCode.OK, stop);
        // The clone does not depend on the parsed document, so callers can keep it.
        return JsonDocument.Parse(text!).RootElement.GetProperty("data").Clone();
    }

    /// <summary>Sends until an answer of <paramref name="want"/>: a refused connection or no answer goes
    /// to the next instance at once, a 503 or 429 waits its Retry-After; anything else is a fault.</summary>
    private async Task Retry(string kind, Func<Uri, Task<HttpResponseMessage>> send, HttpStatusCode want, CancellationToken stop)
    {
        for (var attempt = 0; ; attempt++)
        {
            // Asked again on each attempt, because a restarted instance comes back with a new
            // address while a player may be in the middle of retrying.
            var all = instances();
            // The thread id spreads players over the instances: with two of them, thread 7 makes
            // its first attempt at index 1.
            var uri = all[(Environment.CurrentManagedThreadId + attempt) % all.Length];
            var t = Stopwatch.GetTimestamp();
            HttpResponseMessage res;
            try
            {
                res = await send(uri);
            }
            catch (HttpRequestException) when (!stop.IsCancellationRequested)
            {
                Outages.AddOrUpdate(kind + " (no connection)", 1, (_, n) => n + 1);
                // Pauses half a second once per round of all instances: after every attempt with
                // one instance, after every second with two. The pause is not divided by the pace,
                // as a restart takes real time whatever the crowd's speed.
                await Task.Delay(TimeSpan.FromSeconds(attempt % all.Length == all.Length - 1 ? 0.5 : 0), stop);
                continue;
            }
            catch (TaskCanceledException) when (!stop.IsCancellationRequested)
            {
                // no answer within the client's timeout (a busy machine, a database restarting):
                // sent again like any lost answer, writes with their request id
                Outages.AddOrUpdate(kind + " (no answer)", 1, (_, n) => n + 1);
                continue;
            }
            using (res)
            {
                Interlocked.Increment(ref Requests);
                if (res.StatusCode == want)
                {
                    Latency.GetOrAdd(kind, _ => []).Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    return;
                }
                if (res.StatusCode is HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests)
                {
                    Outages.AddOrUpdate(kind + " (" + (int)res.StatusCode + ")", 1, (_, n) => n + 1);
                    // Delta is null when the header is absent or gives a date, and one second is
                    // used then.
                    var after = res.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1);
                    // The wait shrinks with the pace but not below 50 ms, which prevents a tight
                    // loop: at a pace of 40, 10 s becomes 0.25 s, and 1 s would be 0.025 s and is
                    // raised to 0.05 s.
                    await Task.Delay(TimeSpan.FromSeconds(Math.Max(0.05, after.TotalSeconds / pace)), stop);
                    continue;
                }
                throw new InvalidOperationException($"{kind}: {(int)res.StatusCode} {await res.Content.ReadAsStringAsync(stop)}");
            }
        }
    }

    /// <summary>
    /// Stopping cancels the delay, and the exception unwinds to PlayAsync, where it counts as a
    /// normal end.
    /// </summary>
    private Task Wait(double seconds, CancellationToken stop) => Task.Delay(TimeSpan.FromSeconds(seconds / pace), stop);
}
