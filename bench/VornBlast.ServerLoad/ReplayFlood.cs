/*
 * Works in stages inside RunAsync: it starts a server, times the cheap read alone, opens and plays
 * the honest runs, prepares the attackers' files and waits until the honest runs are old enough to
 * submit. Then flood, submissions and the same read overlap, and the flood goes on until the last
 * honest player has a final answer. Player holds one account's session ticket and makes its calls
 * over a client it shares with others. The tasks share counters changed through Interlocked, which
 * are read only after the tasks have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using VornBlast.Tests.Shared;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.ServerLoad;

/// <summary>
/// The replay check under a flood: 40 accounts on 4 client addresses send crafted replays (as many
/// frames as a file holds, each a sliver of a frame: what used to cost half a second of playback
/// each) for their own tournament runs and for runs that are not theirs, as fast as the service
/// answers them, while 30 honest players submit the runs a scripted person played, resending after
/// a "busy" answer as the game does. Reports whether every honest run was recorded, with how many
/// resends, and the p99 of a cheap read (GetBalance) during the flood beside a quiet run.
/// </summary>
public static class ReplayFlood
{
    /// <summary>
    /// Attackers are dealt to the addresses by i % Addresses, so each address carries 10 of the 40
    /// accounts.
    /// </summary>
    const int Honest = 30, Attackers = 40, Addresses = 4;

    public static async Task RunAsync(string serverCores, double readSeconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-replay-flood-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var settings = new Dictionary<string, string>
        {
            ["Rewards:TournamentFee"] = "0",
            // no request budgets: the flood is as hard as the machine lets the attackers make it,
            // and only the replay check's own defences stand between it and the players
            ["Backend:RateLimitRequests"] = "1000000000",
            ["Backend:RegistrationsPerAddress"] = "1000000000",
            ["Backend:LoginsPerAddress"] = "1000000000",
            ["Backend:LevelRunsPerAddress"] = "1000000000",
            ["Backend:AddressRequests"] = "1000000000",
        };
        await using var server = await ServerProcess.StartAsync(serverCores, Path.Combine(dir, "backend.db"), settings);
        var honestHttp = Load.Client(server.BaseUrl, 64);
        // The last number of the loopback address is a + 2, so 2 to 5 for the attackers, while the
        // reader uses 10. Reader and attackers therefore never share an address.
        var attackerHttp = Enumerable.Range(0, Addresses).Select(a => Load.Client(server.BaseUrl, 64, IPAddress.Parse($"127.0.0.{a + 2}"))).ToArray();
        var readerHttp = Load.Client(server.BaseUrl, 16, IPAddress.Parse("127.0.0.10"));

        // quiet: the cheap read alone
        var reader = await Player.LoginAsync(readerHttp, "reader");
        var load = new Load(server.BaseUrl, 16);
        // Uses the same call, client, duration and Load object as the measurement during the
        // flood, so the ratio printed at the end compares like with like.
        var quiet = await load.RunAsync("GetBalance, quiet", readSeconds, (_, _) => reader.Call("GetBalance", new { symbol = "ZVO" }), client: readerHttp);

        // the honest players open their runs and play them (a person, about a shot a second)
        var honest = new List<(Player p, string runId, byte[] file, int score, DateTime submitAfter)>();
        // The time is noted after the start call has answered, so it can't lie before the moment
        // the server opened the run.
        var opened = await Task.WhenAll(Enumerable.Range(0, Honest).Select(async i =>
        {
            var p = await Player.LoginAsync(honestHttp, "honest-" + i);
            await p.RunAsync("enrollTournament");
            var start = await p.RunAsync("startLevelRun", new { level = 1, tournament = true });
            return (p, start, at: DateTime.UtcNow);
        }));
        var played = new ConcurrentDictionary<int, PlayedRuns.Played>();
        // Playing a run is plain CPU work, so it is spread over half the processors. The
        // iterations finish in any order; the key i keeps each played run with the player who
        // opened it.
        Parallel.For(0, Honest, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            // The run has to be played from the start state the server issued, since that is what
            // the submission refers to.
            var run = CloudScript.ReadIssuedRun(opened[i].start.GetRawText())!;
            // The seed and the number of shots (25 to 54) differ from player to player, so the
            // submitted runs aren't copies of one another.
            played[i] = PlayedRuns.FromStart(1, run.start, tournament: true, bot: false, seed: 100 + i, stopFiringAfter: 25 + i);
        });
        // A run may be submitted once its played time and one second more have passed since it was
        // opened: 90 s of play means 91 s after opening.
        for (int i = 0; i < Honest; i++)
            honest.Add((opened[i].p, opened[i].start.GetProperty("data").GetString()!, played[i].file, played[i].score,
                opened[i].at + TimeSpan.FromSeconds(played[i].replay.PlayedSeconds() + 1)));

        // the attackers: each with a tournament run of its own, and the crafted file for it
        var attackers = await Task.WhenAll(Enumerable.Range(0, Attackers).Select(async i =>
        {
            var p = await Player.LoginAsync(attackerHttp[i % Addresses], "flood-" + i);
            await p.RunAsync("enrollTournament");
            var start = await p.RunAsync("startLevelRun", new { level = 1, tournament = true });
            var run = CloudScript.ReadIssuedRun(start.GetRawText())!;
            // Seed, generator state and boosters are copied from the issued run, so the header
            // fits the attacker's own run and only the frames and the claims are made up.
            // MAX_FRAMES frames of 0.0001 make the file long and the play time tiny.
            var crafted = new Replay
            {
                level = 1, seed = run.start.seed, rngState = run.start.rngState, tournament = true, boosters = run.start.boosters!,
                claimedScore = 184_592, claimedOutcome = "running",
                frames = [.. Enumerable.Repeat(new ReplayFrame(0.0001f, false, false, false, false, default), ReplayCodec.MAX_FRAMES)],
            };
            return (p, runId: run.runId, file: Convert.ToBase64String(ReplayCodec.Write(crafted)));
        }));
        // Waits for the latest of the honest runs, so that all of them can be sent at once. If
        // that time passed while the files were being prepared, there is no wait.
        var wait = honest.Max(h => h.submitAfter) - DateTime.UtcNow;
        if (wait > TimeSpan.Zero)
        {
            Console.WriteLine($"waiting {wait.TotalSeconds:0} s: the server's clock must have seen the runs played");
            await Task.Delay(wait);
        }

        // the flood, the honest submissions and the cheap read, all at once
        using var stop = new CancellationTokenSource();
        // Each finished pass of the flood loop adds one to floodSent and one to exactly one of the
        // other three, so these add up to it at the end.
        long floodSent = 0, floodRefused = 0, floodLimited = 0, floodRecorded = 0;
        var flood = attackers.Select((a, i) => Task.Run(async () =>
        {
            var rng = new Random(i);
            while (!stop.IsCancellationRequested)
            {
                // Next(4) gives 0 to 3, so about three in four submissions name the attacker's own
                // run and the rest a random id. Seeding with i makes each attacker's choices
                // repeatable.
                var own = rng.Next(4) != 0;
                var runId = own ? a.runId : Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
                // Each attacker waits for its answer before sending again, so at most 40 flood
                // requests are open at a time.
                var (status, result) = await a.p.TryRunAsync("submitTournamentScore", new { runId, score = 184_592, replay = a.file });
                Interlocked.Increment(ref floodSent);
                // Only a 429 makes an attacker pause. Any other HTTP failure has a null result and
                // counts as refused.
                if (status == HttpStatusCode.TooManyRequests) { Interlocked.Increment(ref floodLimited); await Task.Delay(200); }
                else if (result is { } r && r.GetProperty("success").GetBoolean()) Interlocked.Increment(ref floodRecorded);
                else Interlocked.Increment(ref floodRefused);
            }
        })).ToArray();
        long resends = 0;
        var submissions = honest.Select(h => Task.Run(async () =>
        {
            // A player tries up to 40 times. Only an answer with retryAfterSeconds or a failed
            // HTTP call leads to another try; any other answer is final, even a refusal.
            for (int attempt = 0; attempt < 40; attempt++)
            {
                var (status, result) = await h.p.TryRunAsync("submitTournamentScore",
                    new { runId = h.runId, score = h.score, replay = Convert.ToBase64String(h.file) });
                if (status == HttpStatusCode.OK && result is { } r)
                {
                    // This field marks the busy answer, and the player waits as long as it asks.
                    if (r.TryGetProperty("retryAfterSeconds", out var after))
                    {
                        Interlocked.Increment(ref resends);
                        await Task.Delay(TimeSpan.FromSeconds(after.GetInt32()));
                        continue;
                    }
                    return (r.GetProperty("success").GetBoolean(), r.GetProperty("data").GetString());
                }
                // The call failed at HTTP level and names no waiting time, so a fixed second is
                // used.
                Interlocked.Increment(ref resends);
                await Task.Delay(1000);
            }
            return (false, "gave up");
        })).ToArray();
        var cpuBefore = server.CpuSeconds();
        var during = await load.RunAsync("GetBalance, during the flood", readSeconds, (_, _) => reader.Call("GetBalance", new { symbol = "ZVO" }), client: readerHttp);
        // The submissions may outlast the timed read. The CPU figure covers both, from the start
        // of the read to the last honest answer.
        var answers = await Task.WhenAll(submissions);
        var cpu = server.CpuSeconds() - cpuBefore;
        // Attackers look at the token between requests, so those under way still finish. Waiting
        // for them keeps the counters final when printed and the clients in use until then.
        stop.Cancel();
        await Task.WhenAll(flood);

        int recorded = answers.Count(a => a.Item1);
        // WhenAll returns the answers in the order of the tasks, so Zip pairs each with its own
        // player. A match needs the exact message, such as "Score recorded: 1200" for a shown
        // score of 1200.
        int exact = answers.Zip(honest).Count(x => x.First.Item1 && x.First.Item2 == "Score recorded: " + x.Second.score);
        Console.WriteLine($"honest submissions: {recorded} of {Honest} recorded ({exact} with the score the run showed), {resends} resends after \"busy\"");
        foreach (var a in answers.Where(a => !a.Item1).Take(5)) Console.WriteLine("  refused: " + a.Item2);
        Console.WriteLine($"flood: {floodSent} crafted submissions from {Attackers} accounts on {Addresses} addresses: {floodRefused} refused, {floodLimited} rate limited (429), {floodRecorded} recorded");
        Console.WriteLine($"{quiet.Row,-30} p50 {quiet.P50,7:0.00} ms  p99 {quiet.P99,7:0.00} ms  {quiet.Rps,8:0} /s  {quiet.Failed} not 200");
        Console.WriteLine($"{during.Row,-30} p50 {during.P50,7:0.00} ms  p99 {during.P99,7:0.00} ms  {during.Rps,8:0} /s  {during.Failed} not 200");
        // A ratio of 1.00 means the flood didn't slow the read: 6 ms during it against 4 ms quiet
        // gives 1.50.
        Console.WriteLine($"p99 during the flood / quiet: {during.P99 / quiet.P99:0.00}; service CPU meanwhile {cpu:0.0} s");
        honestHttp.Dispose();
        readerHttp.Dispose();
        foreach (var h in attackerHttp) h.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Doesn't own the client: many players share one, and RunAsync of the outer class disposes it
    /// at the end.
    /// </summary>
    sealed class Player(HttpClient http, string ticket)
    {
        public static async Task<Player> LoginAsync(HttpClient http, string customId)
        {
            using var res = await http.SendAsync(Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId = "VB01", CustomId = customId, CreateAccount = true })));
            var json = JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement;
            // The body is parsed before the status is checked, so that the exception can show what
            // the server answered.
            if (!res.IsSuccessStatusCode) throw new InvalidOperationException("login: " + json);
            return new Player(http, json.GetProperty("data").GetProperty("SessionTicket").GetString()!);
        }

        /// <summary>
        /// Builds a new message per call, because HttpClient refuses to send the same message
        /// twice.
        /// </summary>
        public HttpRequestMessage Call(string function, object? args = null) =>
            Load.Post("Client/ExecuteCloudScript", Load.Json(new { FunctionName = function, FunctionParameter = args }), ticket);

        /// <summary>
        /// For steps the bench can't go on without: an HTTP failure throws. A function that answers
        /// with success = false still returns normally.
        /// </summary>
        public async Task<JsonElement> RunAsync(string function, object? args = null)
        {
            var (status, result) = await TryRunAsync(function, args);
            return result ?? throw new InvalidOperationException($"{function}: HTTP {(int)status}");
        }

        /// <summary>
        /// For calls that are expected to fail at times: an HTTP error comes back as its status and
        /// a null result, not as an exception.
        /// </summary>
        public async Task<(HttpStatusCode, JsonElement?)> TryRunAsync(string function, object? args = null)
        {
            using var req = Call(function, args);
            using var res = await http.SendAsync(req);
            var text = await res.Content.ReadAsStringAsync();
            if (!res.IsSuccessStatusCode) return (res.StatusCode, null);
            return (res.StatusCode, JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("FunctionResult").Clone());
        }
    }
}
