/*
 * Runs the whole store comparison through RunAsync, which repeats a round as often as asked. In a
 * round MeasureAsync starts the instances of one configuration, loads them row by row and stops
 * them, RawCeilings supplies the databases' own rates, and Print and PrintCeilings write the
 * tables and the goals. With more than one round, medians over all rows are printed last. The
 * public static properties steer the measurement and are read while it runs, so set them before
 * calling RunAsync.
 */
using System.Globalization;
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

    /// <summary>
    /// Each row carries the health figures of its own configuration and round, so its ratios can
    /// still be worked out once rows of several rounds are pooled. In the health row they are its
    /// own figures, which gives a ratio of 1.
    /// </summary>
    private sealed record Row(string Config, string Name, Load.Result Result, double Health, double HealthP99);

    /// <summary>Load from wrk when it is installed (the default), else from the .NET client.</summary>
    public static bool UseWrk { get; set; } = Wrk.Available;

    /// <summary>wrk's threads (its event loops): one per client core.</summary>
    public static int ClientThreads { get; set; } = Math.Max(1, Environment.ProcessorCount);

    /// <summary>Another build of the service to measure (an earlier commit's), or null for this one's.</summary>
    public static string? ServerDll { get; set; }

    /// <summary>"sqlite" or "postgres" to measure one store only; null for both.</summary>
    public static string? Only { get; set; }

    /// <summary>Where each part runs: the load and pgbench, the cluster, and each instance.</summary>
    public sealed record Cores(string Client, string Cluster, string First, string Second)
    {
        /// <summary>
        /// SQLite's single process gets the cores of both instances, so it has as many as the
        /// two-instance PostgreSQL setup: "0-3" and "4-7" become "0-3,4-7".
        /// </summary>
        public string Both => First + "," + Second;
    }

    public static async Task RunAsync(double seconds, int concurrency, Cores cores, int runs)
    {
        // These settings are static on the cluster, so they are made before the first schema is
        // requested below.
        PostgresCluster.Durable = true;
        PostgresCluster.Cores = cores.Cluster;
        var dir = Path.Combine(Path.GetTempPath(), "vb-stores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var all = new List<Row>();
        Console.WriteLine($"load from {(UseWrk ? $"wrk ({ClientThreads} threads)" : "the .NET client")}, uptime: {Uptime()}");
        Console.WriteLine($"cores: client and pgbench {cores.Client}, cluster {cores.Cluster}, first instance {cores.First}, second instance {cores.Second}, SQLite {cores.Both}");
        for (var run = 1; run <= runs; run++)
        {
            var rows = new List<Row>();
            // Stays null for a store that Only leaves out; PrintCeilings then skips the figure and
            // the goals that need it.
            RawCeilings.Figure? raw = null, pgInsert = null, pgSelect = null;
            if (Only is null or "sqlite")
            {
                rows.AddRange(await MeasureAsync("SQLite", [cores.Both], dir, new Dictionary<string, string>(BenchSettings.Unlimited), seconds, concurrency));
                // Measured right after the service's SQLite rows with the same concurrency and
                // duration, so both see much the same machine load.
                raw = await RawCeilings.SqliteGroupCommitAsync(dir, concurrency, seconds);
            }
            if (Only is null or "postgres")
            {
                // Each configuration gets a schema of its own, so rows written under one don't
                // weigh on the next. The two instances further down share one schema.
                var cs = PostgresCluster.NewSchema();
                rows.AddRange(await MeasureAsync("PostgreSQL, one instance", [cores.First], dir, Pg(cs), seconds, concurrency));
                var cs2 = PostgresCluster.NewSchema();
                rows.AddRange(await MeasureAsync("PostgreSQL, two instances", [cores.First, cores.Second], dir, Pg(cs2), seconds, concurrency));
                (pgInsert, pgSelect) = await RawCeilings.PgbenchAsync(PostgresCluster.NewSchema(), concurrency, ClientThreads, seconds);
            }
            Console.WriteLine($"run {run} of {runs}, load {File.ReadAllText("/proc/loadavg").Trim()}, concurrency {concurrency}, {seconds} s a row");
            Print(rows);
            PrintCeilings(rows, raw, pgInsert, pgSelect);
            all.AddRange(rows);
        }
        if (runs > 1)
        {
            Console.WriteLine($"median of {runs} runs (ratios are medians of each run's own ratio)");
            // Grouping by configuration and row name gathers one row per round, which are then
            // merged into a single row for Print.
            Print(all.GroupBy(r => (r.Config, r.Name)).Select(g =>
            {
                // With an even count the two middle values are averaged: 1, 2, 4, 10 gives 3.
                static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
                var health = Median(g.Select(r => r.Health));
                // Print divides by Health again, so the rate is built as median ratio times median
                // health. Ratios 0.4, 0.5, 0.6 with health 900, 1000, 1100 give 500 calls/s, which
                // Print shows as half of health. The plain median of the rates could give another
                // ratio.
                var rps = Median(g.Select(r => r.Result.Rps / r.Health)) * health;
                var p99 = Median(g.Select(r => r.Result.P99 / r.HealthP99)) * Median(g.Select(r => r.HealthP99));
                // Failed calls are summed so that none disappear in the median. Fields of the
                // result not replaced here keep the first round's values.
                return new Row(g.Key.Config, g.Key.Name, g.First().Result with { Rps = rps, P99 = p99, Failed = g.Sum(r => r.Result.Failed) }, health, Median(g.Select(r => r.HealthP99)));
            }).ToList());
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The service's settings on a schema of the cluster, with a pool of the size an
    /// operator would give an instance under this load (the tests' schemas keep theirs small).</summary>
    private static Dictionary<string, string> Pg(string cs) => new(BenchSettings.Unlimited)
    {
        ["Backend:Store"] = "postgres",
        ["Backend:ConnectionString"] = new Npgsql.NpgsqlConnectionStringBuilder(cs) { MaxPoolSize = 150 }.ConnectionString,
    };

    /// <param name="instances">The cores of each instance.</param>
    private static async Task<List<Row>> MeasureAsync(string config, string[] instances, string dir, Dictionary<string, string> settings, double seconds, int c)
    {
        var servers = new List<ServerProcess>();
        // A new name per configuration makes the SQLite service start on an empty database.
        var file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Each server joins the list as soon as it is up, so the finally block also stops the
            // earlier ones when a later start fails.
            foreach (var cores in instances) servers.Add(await ServerProcess.StartAsync(cores, file, settings, ServerDll));
            var bases = servers.Select(s => s.BaseUrl).ToArray();
            var load = new Load(bases[0], c);
            // Worker w keeps to one instance: with two of them, even workers use the first and odd
            // ones the second.
            Uri At(int w, string path) => new(bases[w % bases.Length], path);
            // The result is dropped; these two seconds only keep start-up costs out of the
            // measured rows.
            await load.RunAsync("warm-up", 2, (w, _) => new HttpRequestMessage(HttpMethod.Get, At(w, "health")));
            if (UseWrk)
            {
                // Four accounts per connection, so 64 connections draw on 256 tickets. They are
                // issued by the first instance only, also when two are measured.
                var players = await TicketsAsync(bases[0], c * 4);
                var run = Guid.NewGuid().ToString("N")[..8];
                Task<Load.Result> Drive(string row, Wrk.Kind kind)
                {
                    // Goes to stderr, which leaves the tables on stdout unbroken.
                    Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss} {config}: {row}"); // progress, and a mark for outside samplers
                    return Wrk.RunAsync(row, kind, bases, c, ClientThreads, seconds, players, $"reg-{run}");
                }
                await Drive("warm-up", Wrk.Kind.Read);
                // Health comes first because its rate and p99 are the divisors for the rows that
                // follow.
                var wrkHealth = await Drive("health", Wrk.Kind.Health);
                // The awaits in the list run one after another, so rows never compete.
                // Registrations come first, so the write and read rows work on a store that
                // already holds those accounts.
                var measured = new List<Load.Result>
                {
                    await Drive("registrations", Wrk.Kind.Registration),
                    await Drive("a write cloud function", Wrk.Kind.Write),
                    await Drive("a read cloud function", Wrk.Kind.Read),
                };
                return [new Row(config, "health endpoint", wrkHealth, wrkHealth.Rps, wrkHealth.P99), .. measured.Select(r => new Row(config, r.Row, r, wrkHealth.Rps, wrkHealth.P99))];
            }
            var health = await load.RunAsync("health", seconds, (w, _) => new HttpRequestMessage(HttpMethod.Get, At(w, "health")));
            var tickets = await TicketsAsync(bases[0], c * 4);
            // The same rows from the .NET client, with the same names, since PrintCeilings looks
            // rows up by name. The call number n walks through the tickets in turn, and n %
            // int.MaxValue keeps the amount within an int.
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
        // The address is already absolute here, which is what lets the worker choose the instance.
        var req = Load.Post(uri.ToString(), json, ticket);
        return req;
    }

    /// <summary>
    /// Logs the players in one by one, outside the timed rows. An answer without a ticket throws
    /// and ends the measurement, as the later rows couldn't run without it.
    /// </summary>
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

    /// <summary>The raw ceilings beside our rows, and each goal met or not.</summary>
    private static void PrintCeilings(List<Row> rows, RawCeilings.Figure? raw, RawCeilings.Figure? pgInsert, RawCeilings.Figure? pgSelect)
    {
        // Returns null when the configuration wasn't measured, and each goal below is then left
        // out, not reported as missed.
        Row? Find(string config, string name) => rows.FirstOrDefault(r => r.Config == config && r.Name == name);
        const string one = "PostgreSQL, one instance", two = "PostgreSQL, two instances", write = "a write cloud function", read = "a read cloud function";
        Console.WriteLine($"| {"raw ceiling",-32} | {"per s",9} | {"latency ms",12} |");
        Console.WriteLine($"|{new string('-', 34)}|{new string('-', 11)}|{new string('-', 14)}|");
        // OfType drops the null figures of a store that wasn't measured.
        foreach (var f in new[] { raw, pgInsert, pgSelect }.OfType<RawCeilings.Figure>())
            Console.WriteLine($"| {f.Name,-32} | {f.PerSecond,9:F0} | {f.LatencyMs,8:F2} {f.LatencyKind,-3} |");
        Console.WriteLine();
        void Goal(string what, double value, double goal, string unit, bool atMost = false)
        {
            // A row or ceiling with a rate of 0 can make the quotient infinite or NaN. Infinity
            // would otherwise pass an "at least" goal.
            if (!double.IsFinite(value))
            {
                Console.WriteLine($"- {what}: no figure (a row answered nothing): not met");
                return;
            }
            // Compares the unrounded value, and reaching the goal exactly counts as met. A share
            // of 0.496 prints as 50 % yet misses a goal of 0.5.
            var met = atMost ? value <= goal : value >= goal;
            Console.WriteLine($"- {what}: {value.ToString(unit == "%" ? "P0" : "F2", CultureInfo.InvariantCulture)}{(unit == "%" ? "" : " " + unit)} (goal {(atMost ? "≤" : "≥")} {goal.ToString(unit == "%" ? "P0" : "F2", CultureInfo.InvariantCulture)}{(unit == "%" ? "" : " " + unit)}): {(met ? "met" : "not met")}");
        }
        // Service calls per second over raw inserts per second: 4100 against 8000 is 0.51, which
        // meets the 0.5.
        if (Find(one, write) is { } w1 && pgInsert is not null) Goal("PostgreSQL one instance, write function ÷ pgbench INSERT", w1.Result.Rps / pgInsert.PerSecond, 0.5, "%");
        if (Find(one, read) is { } r1 && pgSelect is not null) Goal("PostgreSQL one instance, read function ÷ pgbench SELECT", r1.Result.Rps / pgSelect.PerSecond, 0.25, "%");
        if (Find(one, "registrations") is { } g1) Goal("PostgreSQL one instance, registrations p99", g1.Result.P99, 10, "ms", atMost: true);
        // Needs both PostgreSQL configurations from the same round. Perfect scaling would give 2,
        // and 1.7 is asked: 3400 writes/s against 2000 just meets it.
        if (Find(one, write) is { } w && Find(two, write) is { } w2) Goal("PostgreSQL two instances ÷ one, writes", w2.Result.Rps / w.Result.Rps, 1.7, "×");
        if (Find(one, read) is { } r && Find(two, read) is { } r2) Goal("PostgreSQL two instances ÷ one, reads", r2.Result.Rps / r.Result.Rps, 1.7, "×");
        // The first goal needs the raw figure from the same round, so both SQLite goals hang on
        // it.
        if (Find("SQLite", write) is { } sw && raw is not null)
        {
            Goal("SQLite write function ÷ raw group commit", sw.Result.Rps / raw.PerSecond, 0.5, "%");
            Goal("SQLite write function p99", sw.Result.P99, 5, "ms", atMost: true);
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Gives the text of /proc/loadavg, that is the load averages, or "unknown" on a system without
    /// that file.
    /// </summary>
    private static string Uptime() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    private static void Print(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine($"| {"store",-26} | {"row",-24} | {"calls/s",9} | {"p99 ms",8} | {"÷ health",8} | {"p99 ÷ health",12} |");
        Console.WriteLine($"|{new string('-', 28)}|{new string('-', 26)}|{new string('-', 11)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 14)}|");
        foreach (var r in rows)
        {
            // Failures are shown beside the name, so a high rate made of failed calls can't pass
            // unnoticed. The column width is a minimum, so a long name shifts the line but isn't
            // cut.
            var failed = r.Result.Failed > 0 ? $" ({r.Result.Failed} failed)" : "";
            // The rate column is better when higher and the p99 column when lower: 500 calls/s
            // against 1000 for health is 50 %, and 6 ms against 2 ms is 3.0×.
            Console.WriteLine($"| {r.Config,-26} | {r.Name + failed,-24} | {r.Result.Rps,9:F0} | {r.Result.P99,8:F2} | {r.Result.Rps / r.Health,8:P1} | {r.Result.P99 / r.HealthP99,11:F1}× |");
        }
        Console.WriteLine();
    }
}
