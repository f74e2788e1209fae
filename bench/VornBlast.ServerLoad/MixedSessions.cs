/*
 * Runs scripted players against a backend started in this process and prints their throughput and
 * latency as ratios of a trivial request's. One semaphore and one HttpClient are shared by the
 * baseline and the player script, so both work under the same concurrency cap. The order matters:
 * a discarded warm-up, a baseline, the player workload, then a second baseline whose average with
 * the first is the yardstick.
 */
using System.Diagnostics;
using VornBlast.Server;

namespace VornBlast.ServerLoad;

/// <summary>Whole game sessions (log in, link ZEBEDEE, credit, read, withdraw) against the
/// service embedded in this process, reported against /health at the same concurrency.</summary>
public static class MixedSessions
{
    public static async Task RunAsync(int players, int rounds, int concurrency)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // All players call from this one process, so the limits are raised far above the load to
        // keep throttling out of the figures.
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(dir, "load.db"), new Dictionary<string, string?>
        {
            ["Backend:RateLimitRequests"] = "1000000",
            ["Backend:AddressRequests"] = "1000000000",
            ["Backend:RegistrationsPerAddress"] = "1000000000",
            ["Backend:LoginsPerAddress"] = "1000000000",
            ["Backend:LevelRunsPerAddress"] = "1000000000",
        });
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = concurrency })
        {
            BaseAddress = backend.BaseUrl,
            Timeout = TimeSpan.FromSeconds(60),
        };
        var slots = new SemaphoreSlim(concurrency);

        async Task<(double Rps, double P50, double P99)> Baseline(int requests)
        {
            var log = new LatencyLog();
            var sw = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, requests).Select(async _ =>
            {
                // The wait for a slot comes before the timestamp, so queueing counts towards the
                // throughput but not towards the latency percentiles.
                await slots.WaitAsync();
                try
                {
                    var t = Stopwatch.GetTimestamp();
                    using var res = await http.GetAsync("health");
                    await res.Content.ReadAsStringAsync();
                    log.Add("health", Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                finally { slots.Release(); }
            }));
            // The stopwatch is read before the percentiles are worked out, so that work does not
            // lower the rate.
            return (requests / sw.Elapsed.TotalSeconds, log.Percentile("health", 0.5), log.Percentile("health", 0.99));
        }

        await Baseline(2000); // warm-up
        // With 5 rounds this is 3 + 30 = 33, so 300 players give baselines of 9,900 requests each.
        var perPlayer = 3 + rounds * 6; // login, authorize, getUserData, then six calls a round
        var before = await Baseline(players * perPlayer);

        var work = new LatencyLog();
        var script = new PlayerScript(http, backend.TitleId, work, slots);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => script.RunAsync(i, rounds)));
        var elapsed = clock.Elapsed.TotalSeconds;
        var after = await Baseline(players * perPlayer);

        // Averaging evens out drift during the run: 8,000 req/s before and 6,000 after give 7,000.
        var healthRps = (before.Rps + after.Rps) / 2;
        var healthP99 = (before.P99 + after.P99) / 2;
        // Uses the requests the script logged, not the players × perPlayer estimate.
        var rps = work.Total / elapsed;
        Console.WriteLine($"players {players}, rounds {rounds}, concurrency {concurrency}, {work.Total} requests in {elapsed:F2} s");
        Console.WriteLine($"trivial /health: {healthRps:F0} req/s, p50 {(before.P50 + after.P50) / 2:F2} ms, p99 {healthP99:F2} ms");
        Console.WriteLine($"player workload: {rps:F0} req/s = {rps / healthRps:P1} of /health; p99 {work.PercentileAll(0.99):F2} ms = {work.PercentileAll(0.99) / healthP99:F1}x /health");
        Console.WriteLine();
        Console.WriteLine($"{"request",-22} {"count",7} {"p50 ms",8} {"p99 ms",8} {"p99 ÷ health",13}");
        foreach (var kind in work.Kinds)
            Console.WriteLine($"{kind,-22} {work.Count(kind),7} {work.Percentile(kind, 0.5),8:F2} {work.Percentile(kind, 0.99),8:F2} {work.Percentile(kind, 0.99) / healthP99,12:F1}x");
        // Best effort: an IOException leaves the directory behind, after the results are already
        // printed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
