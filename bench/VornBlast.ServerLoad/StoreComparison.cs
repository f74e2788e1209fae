using System.Text.Json;
using VornBlast.Server.Tests.Support;

namespace VornBlast.ServerLoad;

/// <summary>
/// The same rows on each store: SQLite (one process), PostgreSQL with one instance, and with
/// two instances on one database, the workers taking turns between them. Every row is shown as
/// calls/s and p99 and as a ratio to /health of the same configuration in the same run, so
/// the figures stay comparable on a busy machine. The cluster keeps fsync on: a PostgreSQL
/// answer waits for its commit as a SQLite one waits for its log fsync.
/// </summary>
public static class StoreComparison
{
    private const string TitleId = "VB01";

    private static readonly Dictionary<string, string> Unlimited = new()
    {
        ["Backend:RateLimitRequests"] = "1000000000",
        ["Backend:AddressRequests"] = "1000000000",
        ["Backend:RegistrationsPerAddress"] = "1000000000",
        ["Backend:LoginsPerAddress"] = "1000000000",
        ["Backend:LevelRunsPerAddress"] = "1000000000",
    };

    private sealed record Row(string Config, string Name, Load.Result Result, double Health, double HealthP99);

    public static async Task RunAsync(double seconds, int concurrency, string cores, int runs)
    {
        PostgresCluster.Durable = true;
        var dir = Path.Combine(Path.GetTempPath(), "vb-stores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var all = new List<Row>();
        for (var run = 1; run <= runs; run++)
        {
            var rows = new List<Row>();
            rows.AddRange(await MeasureAsync("SQLite", 1, cores, dir, new Dictionary<string, string>(Unlimited), seconds, concurrency));
            var cs = PostgresCluster.NewSchema();
            rows.AddRange(await MeasureAsync("PostgreSQL, one instance", 1, cores, dir, Pg(cs), seconds, concurrency));
            var cs2 = PostgresCluster.NewSchema();
            rows.AddRange(await MeasureAsync("PostgreSQL, two instances", 2, cores, dir, Pg(cs2), seconds, concurrency));
            Console.WriteLine($"run {run} of {runs}, load {File.ReadAllText("/proc/loadavg").Trim()}, concurrency {concurrency}, service cores {cores}, {seconds} s a row");
            Print(rows);
            all.AddRange(rows);
        }
        if (runs > 1)
        {
            Console.WriteLine($"median of {runs} runs (ratios are medians of each run's own ratio)");
            Print(all.GroupBy(r => (r.Config, r.Name)).Select(g =>
            {
                static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
                var health = Median(g.Select(r => r.Health));
                var rps = Median(g.Select(r => r.Result.Rps / r.Health)) * health;
                var p99 = Median(g.Select(r => r.Result.P99 / r.HealthP99)) * Median(g.Select(r => r.HealthP99));
                return new Row(g.Key.Config, g.Key.Name, g.First().Result with { Rps = rps, P99 = p99, Failed = g.Sum(r => r.Result.Failed) }, health, Median(g.Select(r => r.HealthP99)));
            }).ToList());
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Dictionary<string, string> Pg(string cs) => new(Unlimited) { ["Backend:Store"] = "postgres", ["Backend:ConnectionString"] = cs };

    private static async Task<List<Row>> MeasureAsync(string config, int instances, string cores, string dir, Dictionary<string, string> settings, double seconds, int c)
    {
        var servers = new List<ServerProcess>();
        var file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".db");
        try
        {
            for (var i = 0; i < instances; i++) servers.Add(await ServerProcess.StartAsync(cores, file, settings));
            var bases = servers.Select(s => s.BaseUrl).ToArray();
            var load = new Load(bases[0], c);
            Uri At(int w, string path) => new(bases[w % bases.Length], path);
            await load.RunAsync("warm-up", 2, (w, _) => new HttpRequestMessage(HttpMethod.Get, At(w, "health")));
            var health = await load.RunAsync("health", seconds, (w, _) => new HttpRequestMessage(HttpMethod.Get, At(w, "health")));
            var tickets = await TicketsAsync(bases[0], c * 4);
            var rows = new List<Load.Result>
            {
                await load.RunAsync("registrations", seconds, (w, n) => Post(At(w, "Client/LoginWithCustomID"),
                    Load.Json(new { TitleId, CustomId = $"reg-{w}-{n}", CreateAccount = true }))),
                await load.RunAsync("a write cloud function", seconds, (w, n) => Post(At(w, "Client/ExecuteCloudScript"),
                    Load.Json(new { FunctionName = "UpdateHighScore", FunctionParameter = new { amount = (int)(n % int.MaxValue) } }), tickets[(int)(n % tickets.Length)])),
                await load.RunAsync("a read cloud function", seconds, (w, n) => Post(At(w, "Client/ExecuteCloudScript"),
                    Load.Json(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "BTC" } }), tickets[(int)(n % tickets.Length)])),
            };
            return [new Row(config, "health endpoint", health, health.Rps, health.P99), .. rows.Select(r => new Row(config, r.Row, r, health.Rps, health.P99))];
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    private static HttpRequestMessage Post(Uri uri, string json, string? ticket = null)
    {
        var req = Load.Post(uri.ToString(), json, ticket);
        return req;
    }

    private static async Task<string[]> TicketsAsync(Uri baseUrl, int players)
    {
        using var http = Load.Client(baseUrl, 16);
        var tickets = new string[players];
        for (var i = 0; i < players; i++)
        {
            using var req = Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = $"player-{i}", CreateAccount = true }));
            using var res = await http.SendAsync(req);
            tickets[i] = JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
        }
        return tickets;
    }

    private static void Print(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine($"| {"store",-26} | {"row",-24} | {"calls/s",9} | {"p99 ms",8} | {"÷ health",8} | {"p99 ÷ health",12} |");
        Console.WriteLine($"|{new string('-', 28)}|{new string('-', 26)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 14)}|");
        foreach (var r in rows)
        {
            var failed = r.Result.Failed > 0 ? $" ({r.Result.Failed} failed)" : "";
            Console.WriteLine($"| {r.Config,-26} | {r.Name + failed,-24} | {r.Result.Rps,9:F0} | {r.Result.P99,8:F2} | {r.Result.Rps / r.Health,8:P1} | {r.Result.P99 / r.HealthP99,11:F1}× |");
        }
        Console.WriteLine();
    }
}
