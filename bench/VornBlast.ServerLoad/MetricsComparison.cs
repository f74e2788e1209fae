using System.Globalization;
using System.Text.Json;

namespace VornBlast.ServerLoad;

/// <summary>
/// The cost of metrics: the same rows with <c>Metrics:Enabled</c> off and on, in alternating
/// runs on fresh services, so that a machine busy with other work weighs on both alike. With
/// metrics on, /metrics is scraped every second during the rows (as Prometheus would, a little
/// more often), and the request and group-commit series are printed as they moved.
/// </summary>
public static class MetricsComparison
{
    private const string TitleId = "VB01";

    public static async Task RunAsync(double seconds, int concurrency, string cores, int runs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-metrics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var results = new List<(bool On, Load.Result Row)>();
        for (var run = 0; run < 2 * runs; run++)
        {
            var on = run % 2 == 1;
            var settings = new Dictionary<string, string>(BenchSettings.Unlimited) { ["Metrics:Enabled"] = on ? "true" : "false" };
            await using var server = await ServerProcess.StartAsync(cores, Path.Combine(dir, $"run-{run}.db"), settings);
            var load = new Load(server.BaseUrl, concurrency, server.CpuSeconds);
            await load.RunAsync("warm-up", 2, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));
            var tickets = await TicketsAsync(server.BaseUrl, concurrency * 4);

            using var stop = new CancellationTokenSource();
            var scrapes = on ? ScrapeAsync(server.BaseUrl, stop.Token) : Task.FromResult(new List<string>());
            var rows = new List<Load.Result>
            {
                await load.RunAsync("logins", seconds, (w, n) =>
                    Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = $"player-{n % (concurrency * 4)}", CreateAccount = true }))),
                await load.RunAsync("a write cloud function", seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
                    Load.Json(new { FunctionName = "UpdateHighScore", FunctionParameter = new { amount = (int)(n % int.MaxValue) } }), tickets[(int)(n % tickets.Length)])),
                await load.RunAsync("a read cloud function", seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
                    Load.Json(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "BTC" } }), tickets[(int)(n % tickets.Length)])),
            };
            stop.Cancel();
            var scraped = await scrapes;
            results.AddRange(rows.Select(r => (on, r)));
            Console.WriteLine($"run {run + 1} of {2 * runs}, metrics {(on ? "on" : "off")}, load {File.ReadAllText("/proc/loadavg").Trim()}");
            foreach (var r in rows) Console.WriteLine($"  {r.Row,-24} {r.Rps,9:F0} req/s  p50 {r.P50,6:F2} ms  p99 {r.P99,6:F2} ms  CPU {r.CpuUs,5:F0} µs{(r.Failed > 0 ? $"  ({r.Failed} failed)" : "")}");
            if (on) PrintScrapes(scraped);
        }

        static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
        Console.WriteLine();
        Console.WriteLine($"median of {runs} runs each, concurrency {concurrency}, service cores {cores}, {seconds} s a row");
        Console.WriteLine($"| {"row",-24} | {"off req/s",9} | {"on req/s",9} | {"on ÷ off",8} | {"off CPU µs",10} | {"on CPU µs",9} |");
        Console.WriteLine($"|{new string('-', 26)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 12)}|{new string('-', 11)}|");
        foreach (var name in results.Select(r => r.Row.Row).Distinct())
        {
            var off = results.Where(r => !r.On && r.Row.Row == name).Select(r => r.Row).ToList();
            var onRows = results.Where(r => r.On && r.Row.Row == name).Select(r => r.Row).ToList();
            var (offRps, onRps) = (Median(off.Select(r => r.Rps)), Median(onRows.Select(r => r.Rps)));
            Console.WriteLine($"| {name,-24} | {offRps,9:F0} | {onRps,9:F0} | {onRps / offRps,8:P1} | {Median(off.Select(r => r.CpuUs)),10:F1} | {Median(onRows.Select(r => r.CpuUs)),9:F1} |");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static async Task<List<string>> ScrapeAsync(Uri baseUrl, CancellationToken stop)
    {
        using var http = new HttpClient { BaseAddress = baseUrl };
        var texts = new List<string>();
        while (!stop.IsCancellationRequested)
        {
            try { texts.Add(await http.GetStringAsync("metrics", stop)); }
            catch (OperationCanceledException) { break; }
            try { await Task.Delay(1000, stop); } catch (OperationCanceledException) { break; }
        }
        return texts;
    }

    // The sum of every series of a name (all functions and outcomes together).
    private static double Sum(string text, string name) => text.Split('\n')
        .Where(l => l.StartsWith(name + "{", StringComparison.Ordinal) || l.StartsWith(name + " ", StringComparison.Ordinal))
        .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    private static void PrintScrapes(List<string> texts)
    {
        if (texts.Count == 0) { Console.WriteLine("  /metrics: no scrape answered"); return; }
        Console.WriteLine($"  /metrics scraped {texts.Count} times during the rows; first → last:");
        foreach (var name in new[] { "vornblast_requests_total", "vornblast_store_batch_size_count", "vornblast_store_batch_size_sum",
                     "vornblast_store_fsync_duration_seconds_count", "vornblast_store_fsync_duration_seconds_sum" })
            Console.WriteLine($"    {name,-46} {Sum(texts[0], name),12:0.###} → {Sum(texts[^1], name),12:0.###}");
        var batches = Sum(texts[^1], "vornblast_store_batch_size_count");
        var fsyncs = Sum(texts[^1], "vornblast_store_fsync_duration_seconds_count");
        if (batches > 0 && fsyncs > 0)
            Console.WriteLine($"    mean batch {Sum(texts[^1], "vornblast_store_batch_size_sum") / batches:F1} requests, mean fsync {1000 * Sum(texts[^1], "vornblast_store_fsync_duration_seconds_sum") / fsyncs:F2} ms");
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
