using System.Globalization;
using System.Text.Json;

namespace VornBlast.ServerLoad;

/// <summary>
/// The cost of metrics on a machine others share. Two services run side by side on the same
/// cores, one with <c>Metrics:Enabled</c> off and one with it on; only one is loaded at a time.
/// Each row is measured in many short segments, off and on back to back (the order turned every
/// round: off-on, on-off, …), so that a burst of other work weighs on both halves of a pair alike.
/// Every pair gives its own on ÷ off ratio; the median of those ratios and their spread is the
/// figure, beside the services' CPU time per request. /metrics is scraped every second while the
/// "on" service is loaded (as Prometheus would, a little more often), and the request and
/// group-commit series are printed as they moved. Each round also loads both services at once:
/// sharing the same cores at the same instants, the costlier one gets fewer requests through,
/// and no burst of other work can fall on one of them only. <c>--runs</c> repeats it all on fresh
/// pairs of services.
/// </summary>
public static class MetricsComparison
{
    private const string TitleId = "VB01";

    private sealed record Row(string Name, Func<string[], Func<int, long, HttpRequestMessage>> Request);

    private static readonly Row[] Rows =
    [
        new("logins", _ => (_, n) => Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = $"player-{n % 256}", CreateAccount = true }))),
        new("a write cloud function", t => (_, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "UpdateHighScore", FunctionParameter = new { amount = (int)(n % int.MaxValue) } }), t[(int)(n % t.Length)])),
        new("a read cloud function", t => (_, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "BTC" } }), t[(int)(n % t.Length)])),
    ];

    private sealed record Pair(string Row, Load.Result Off, Load.Result On)
    {
        public double Ratio => On.Rps / Off.Rps;
        public double CpuRatio => On.CpuUs / Off.CpuUs;
    }

    /// <param name="seconds">Length of one segment (one row on one service).</param>
    /// <param name="runs">Pairs of fresh services.</param>
    /// <param name="rounds">Off/on pairs of segments of each row on each pair of services.</param>
    public static async Task RunAsync(double seconds, int concurrency, string cores, int runs, int rounds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-metrics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var pairs = new List<Pair>();
        var together = new List<Pair>();
        var loads = new List<double>();
        List<string> lastScrapes = [];
        for (var run = 0; run < runs; run++)
        {
            await using var off = await StartAsync(cores, Path.Combine(dir, $"off-{run}.db"), false);
            await using var on = await StartAsync(cores, Path.Combine(dir, $"on-{run}.db"), true);
            var services = new[] { (On: false, Server: off), (On: true, Server: on) };
            var tickets = new Dictionary<bool, string[]>();
            foreach (var (isOn, server) in services)
            {
                var load = new Load(server.BaseUrl, concurrency, server.CpuSeconds);
                await load.RunAsync("warm-up", 2, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));
                tickets[isOn] = await TicketsAsync(server.BaseUrl, concurrency * 4);
                foreach (var row in Rows) await load.RunAsync("warm-up", 1, row.Request(tickets[isOn]));
            }

            var scrapes = new List<string>();
            for (var round = 0; round < rounds; round++)
            {
                foreach (var row in Rows)
                {
                    var results = new Dictionary<bool, Load.Result>();
                    foreach (var (isOn, server) in round % 2 == 0 ? services : services.Reverse())
                    {
                        var load = new Load(server.BaseUrl, concurrency, server.CpuSeconds);
                        using var stop = new CancellationTokenSource();
                        var scraping = isOn ? ScrapeAsync(server.BaseUrl, scrapes, stop.Token) : Task.CompletedTask;
                        results[isOn] = await load.RunAsync(row.Name, seconds, row.Request(tickets[isOn]), warmSeconds: 0.5);
                        stop.Cancel();
                        await scraping;
                    }
                    pairs.Add(new Pair(row.Name, results[false], results[true]));

                    // both at once on the same cores: whatever else the machine does falls on both
                    // alike at every instant, and the costlier service gets fewer requests through
                    using (var stop = new CancellationTokenSource())
                    {
                        var scraping = ScrapeAsync(on.BaseUrl, scrapes, stop.Token);
                        var both = await Task.WhenAll(services.Select(x =>
                            new Load(x.Server.BaseUrl, concurrency, x.Server.CpuSeconds).RunAsync(row.Name, seconds, row.Request(tickets[x.On]), warmSeconds: 0.5)));
                        stop.Cancel();
                        await scraping;
                        together.Add(new Pair(row.Name, both[0], both[1]));
                    }
                }
                loads.Add(double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture));
                static string Say(IEnumerable<Pair> ps) => string.Join("  ", ps.Select(p => $"{p.Row} {p.Off.Rps:F0} → {p.On.Rps:F0} ({p.Ratio:P1}, CPU {p.Off.CpuUs:F0} → {p.On.CpuUs:F0} µs)" +
                    (p.Off.Failed + p.On.Failed > 0 ? $" [{p.Off.Failed + p.On.Failed} failed]" : "")));
                Console.WriteLine($"run {run + 1}/{runs} round {round + 1}/{rounds} (load {loads[^1]:F1}): in turn: {Say(pairs.TakeLast(Rows.Length))}");
                Console.WriteLine($"    at once: {Say(together.TakeLast(Rows.Length))}");
            }
            lastScrapes = scrapes;
        }

        Console.WriteLine();
        PrintScrapes(lastScrapes);
        Console.WriteLine();
        Console.WriteLine($"{runs} pairs of services × {rounds} rounds = {runs * rounds} off/on pairs a row; {seconds} s a segment, concurrency {concurrency}, " +
            $"service cores {cores}; load average {loads.Min():F1}–{loads.Max():F1} (median {Median(loads):F1})");
        Table("in turn (each service alone, off and on back to back)", pairs);
        Table("at once (both services loaded together on the same cores)", together);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Table(string title, List<Pair> pairs)
    {
        Console.WriteLine();
        Console.WriteLine($"{title}: the median of the pairs' own on ÷ off, with the middle half (25th–75th percentile) and the extremes");
        Console.WriteLine($"| {"row",-24} | {"off req/s",9} | {"on req/s",9} | {"on ÷ off",8} | {"middle half",15} | {"extremes",15} | {"off CPU µs",10} | {"on CPU µs",9} | {"CPU on ÷ off",12} | {"CPU middle half",15} |");
        Console.WriteLine($"|{new string('-', 26)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 17)}|{new string('-', 17)}|{new string('-', 12)}|{new string('-', 11)}|{new string('-', 14)}|{new string('-', 17)}|");
        foreach (var row in Rows)
        {
            var mine = pairs.Where(p => p.Row == row.Name).ToList();
            var r = mine.Select(p => p.Ratio).ToList();
            var c = mine.Select(p => p.CpuRatio).ToList();
            Console.WriteLine($"| {row.Name,-24} | {Median(mine.Select(p => p.Off.Rps)),9:F0} | {Median(mine.Select(p => p.On.Rps)),9:F0} | {Median(r),8:P1} | " +
                $"{$"{Pct(r, 0.25):P1}–{Pct(r, 0.75):P1}",15} | {$"{r.Min():P1}–{r.Max():P1}",15} | {Median(mine.Select(p => p.Off.CpuUs)),10:F1} | " +
                $"{Median(mine.Select(p => p.On.CpuUs)),9:F1} | {Median(c),12:P1} | {$"{Pct(c, 0.25):P1}–{Pct(c, 0.75):P1}",15} |");
        }
    }

    private static Task<ServerProcess> StartAsync(string cores, string db, bool metrics) =>
        ServerProcess.StartAsync(cores, db, new Dictionary<string, string>(BenchSettings.Unlimited) { ["Metrics:Enabled"] = metrics ? "true" : "false" });

    private static double Median(IEnumerable<double> xs) => Pct(xs.ToList(), 0.5);

    // Linear between the closest ranks.
    private static double Pct(IReadOnlyCollection<double> xs, double p)
    {
        var a = xs.Order().ToArray();
        if (a.Length == 0) return double.NaN;
        var at = p * (a.Length - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(lo + 1, a.Length - 1);
        return a[lo] + (a[hi] - a[lo]) * (at - lo);
    }

    private static async Task ScrapeAsync(Uri baseUrl, List<string> into, CancellationToken stop)
    {
        using var http = new HttpClient { BaseAddress = baseUrl };
        while (!stop.IsCancellationRequested)
        {
            try { into.Add(await http.GetStringAsync("metrics", stop)); }
            catch (OperationCanceledException) { break; }
            try { await Task.Delay(1000, stop); } catch (OperationCanceledException) { break; }
        }
    }

    // The sum of every series of a name (all functions and outcomes together).
    private static double Sum(string text, string name) => text.Split('\n')
        .Where(l => l.StartsWith(name + "{", StringComparison.Ordinal) || l.StartsWith(name + " ", StringComparison.Ordinal))
        .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    private static void PrintScrapes(List<string> texts)
    {
        if (texts.Count == 0) { Console.WriteLine("/metrics: no scrape answered"); return; }
        Console.WriteLine($"/metrics of the last \"on\" service, scraped {texts.Count} times while it was loaded; first → last:");
        foreach (var name in new[] { "vornblast_requests_total", "vornblast_store_batch_size_count", "vornblast_store_batch_size_sum",
                     "vornblast_store_fsync_duration_seconds_count", "vornblast_store_fsync_duration_seconds_sum" })
            Console.WriteLine($"  {name,-46} {Sum(texts[0], name),12:0.###} → {Sum(texts[^1], name),12:0.###}");
        var batches = Sum(texts[^1], "vornblast_store_batch_size_count");
        var fsyncs = Sum(texts[^1], "vornblast_store_fsync_duration_seconds_count");
        if (batches > 0 && fsyncs > 0)
            Console.WriteLine($"  mean batch {Sum(texts[^1], "vornblast_store_batch_size_sum") / batches:F1} requests, mean fsync {1000 * Sum(texts[^1], "vornblast_store_fsync_duration_seconds_sum") / fsyncs:F2} ms");
    }

    private static async Task<string[]> TicketsAsync(Uri baseUrl, int players)
    {
        using var http = Load.Client(baseUrl, 16);
        var tickets = new string[players];
        for (var i = 0; i < players; i++)
        {
            using var req = Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = $"player-{i}", CreateAccount = true }));
            using var res = await http.SendAsync(req);
            var text = await res.Content.ReadAsStringAsync();
            if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"login {i} refused: {text}");
            tickets[i] = JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
        }
        return tickets;
    }
}
