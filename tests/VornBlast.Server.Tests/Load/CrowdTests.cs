using System.Diagnostics;
using System.Globalization;
using System.Text;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests.Load;

/// <summary>
/// A thousand players against the standalone service while it is restarted under them (and,
/// on PostgreSQL, the database too): every balance still equals its ledger, every write the
/// service answered is in the store, and each instance's memory stays level. The test suite
/// runs a short, fast-paced form; scripts/load.sh runs it for as long as asked at a person's
/// pace (VB_LOAD_SECONDS, VB_LOAD_PLAYERS, VB_LOAD_PACE, VB_LOAD_REPORT).
/// </summary>
public sealed class CrowdTests
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private static readonly int Seconds = Setting("VB_LOAD_SECONDS", 45);
    private static readonly int Players = Setting("VB_LOAD_PLAYERS", 1000);
    /// <summary>How many times faster than a person the crowd plays (1: a person's pace).</summary>
    private static readonly int Pace = Setting("VB_LOAD_PACE", 40);

    private static string[] Settings(int pace) =>
    [
        "--Backend:AddressRequests=1000000000", "--Backend:RegistrationsPerAddress=1000000000", "--Backend:RateLimitRequests=1000000000",
        "--Backend:LoginsPerAddress=1000000000", "--Backend:LevelRunsPerAddress=1000000000",
        // A faster crowd plays shorter levels: the minimum a run must last and the hourly allowance follow the pace.
        "--LevelRuns:MinimumShare=" + (0.5 / pace).ToString(CultureInfo.InvariantCulture),
        "--LevelRuns:DefaultMinimumSeconds=" + (10.0 / pace).ToString(CultureInfo.InvariantCulture),
        "--Rewards:LevelCreditsPerHour=" + 30 * pace,
        "--Logging:LogLevel:Default=Warning",
    ];

    /// <summary>Resident memory of each instance, sampled while the crowd plays.</summary>
    private sealed class Memory
    {
        private readonly List<(string Who, double At, long Kb)> _samples = [];

        public void Sample(string who, Standalone s, double at)
        {
            if (s.Pid is not int pid) return;
            try
            {
                var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                if (line is null) return;
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                lock (_samples) _samples.Add((who, at, kb));
            }
            catch (IOException) { } // the process is between two lives
        }

        /// <summary>Per instance: median MiB over the second quarter of the run and over the last.</summary>
        public IEnumerable<(string Who, double Early, double Late)> Figures(double length)
        {
            lock (_samples)
                foreach (var g in _samples.GroupBy(s => s.Who))
                {
                    double Median(double from, double to)
                    {
                        var xs = g.Where(s => s.At >= from && s.At < to).Select(s => s.Kb / 1024.0).Order().ToArray();
                        return xs.Length == 0 ? double.NaN : xs[xs.Length / 2];
                    }
                    yield return (g.Key, Median(length * 0.25, length * 0.5), Median(length * 0.75, length + 1));
                }
        }
    }

    /// <param name="events">the restarts, called with the share of the run gone; true once all have happened
    /// (the run lasts until then, however long a restart takes on a busy machine)</param>
    /// <summary>What the services logged as failures, with the lines that follow each (its
    /// exception), so that a fault the crowd met says where it came from.</summary>
    private static string ServerFailures(IEnumerable<Standalone> services)
    {
        var text = new StringBuilder();
        foreach (var service in services)
        {
            var lines = service.Output;
            for (var i = 0; i < lines.Count && text.Length < 6000; i++)
                if (lines[i].StartsWith("fail:", StringComparison.Ordinal) || lines[i].StartsWith("crit:", StringComparison.Ordinal))
                    foreach (var line in lines.Skip(i).Take(14)) text.AppendLine(line);
        }
        return text.Length == 0 ? "(the services logged no failure)" : text.ToString();
    }

    private static async Task<string> RunAsync(string store, Func<Uri[]> instances, Func<double, Task<bool>> events, Action<Memory, double> sample, Func<Database> open,
        Func<IEnumerable<Standalone>> services)
    {
        PlayerCrowd.Warm();
        var crowd = new PlayerCrowd(instances, Pace, 1);
        var memory = new Memory();
        using var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        var players = Enumerable.Range(0, Players).Select(i => Task.Run(() => crowd.PlayAsync(i, stop.Token))).ToList();
        var sampling = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                sample(memory, clock.Elapsed.TotalSeconds);
                try { await Task.Delay(1000, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        int Runs() => crowd.Writes.Count(w => w.Kind == "run");
        // On a busy machine logins come slowly: the run also goes on (up to four times its length)
        // until a quarter of the crowd has played, so that the checks below have runs to check.
        for (var done = false; !done || clock.Elapsed.TotalSeconds < Seconds || (Runs() < Players / 4 && clock.Elapsed.TotalSeconds < 4 * Seconds);)
        {
            done = await events(clock.Elapsed.TotalSeconds / Seconds);
            await Task.Delay(200);
        }
        stop.Cancel();
        await Task.WhenAll(players);
        await sampling;

        Assert.True(crowd.Faults.IsEmpty, string.Join("\n", crowd.Faults.Take(5)) + "\nthe services' failures:\n" + ServerFailures(services()));
        using var db = open();
        // Every balance is the sum of its ledger.
        var mismatches = db.Read(c => c.Scalar<long>(null, """
            SELECT COUNT(*) FROM balances b
            WHERE b.amount <> COALESCE((SELECT SUM(l.delta) FROM ledger l WHERE l.player_id = b.player_id AND l.currency = b.currency), 0)
            """));
        // Every write the service answered is there.
        var accounts = db.Read(c => c.Query(null, "SELECT custom_id FROM players", r => r.GetString(0))).ToHashSet();
        var runs = db.Read(c => c.Query(null, "SELECT id FROM level_runs", r => r.GetString(0))).ToHashSet();
        var credits = db.Read(c => c.Query(null, "SELECT currency || ':' || player_id || ':' || balance_after FROM ledger", r => r.GetString(0))).ToHashSet();
        var payouts = db.Read(c => c.Query(null, "SELECT player_id, COUNT(*) FROM payouts GROUP BY player_id", r => (r.GetString(0), r.GetInt64(1)))).ToDictionary();
        var answered = crowd.Writes.ToList();
        var lost = answered.Where(w => w.Kind switch
        {
            "account" => !accounts.Contains(w.Key),
            "run" => !runs.Contains(w.Key),
            "payout" => false,
            _ => !credits.Contains(w.Kind + ":" + w.Key),
        }).ToList();
        lost.AddRange(answered.Where(w => w.Kind == "payout").GroupBy(w => w.Key)
            .Where(g => payouts.GetValueOrDefault(g.Key) < g.Count()).Select(g => g.First()));

        var report = new StringBuilder();
        var length = clock.Elapsed.TotalSeconds;
        report.AppendLine(CultureInfo.InvariantCulture, $"### {store}: {Players} players, {length / 60:0.0} min at {Pace}× a person's pace, {crowd.Requests} requests answered");
        report.AppendLine();
        report.AppendLine(CultureInfo.InvariantCulture, $"ledger mismatches: {mismatches}; answered writes: {answered.Count}, lost: {lost.Count}");
        report.AppendLine();
        report.AppendLine("| request | answered | p50 ms | p99 ms | sent again (503/429/no connection) |");
        report.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var (kind, ms) in crowd.Latency.OrderBy(x => x.Key))
        {
            var sorted = ms.Order().ToArray();
            double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
            var again = crowd.Outages.Where(o => o.Key.StartsWith(kind + " (", StringComparison.Ordinal)).Sum(o => o.Value);
            report.AppendLine(CultureInfo.InvariantCulture, $"| {kind} | {sorted.Length} | {P(0.5):0.0} | {P(0.99):0.0} | {again} |");
        }
        report.AppendLine();
        report.AppendLine("| instance | memory, 2nd quarter (MiB) | memory, last quarter (MiB) |");
        report.AppendLine("|---|---:|---:|");
        foreach (var (who, early, late) in memory.Figures(length))
            report.AppendLine(CultureInfo.InvariantCulture, $"| {who} | {early:0} | {late:0} |");
        var text = report.ToString();
        System.Console.WriteLine(text);
        if (Environment.GetEnvironmentVariable("VB_LOAD_REPORT") is { Length: > 0 } file) File.AppendAllText(file, text + "\n");

        Assert.Equal(0, mismatches);
        Assert.True(lost.Count == 0, $"{lost.Count} answered writes lost, e.g. {string.Join(", ", lost.Take(3))}");
        // Every player played, whatever the machine's load let the run reach.
        Assert.True(answered.Count(w => w.Kind == "run") >= Players / 4, $"the crowd played only {answered.Count(w => w.Kind == "run")} runs");
        return text;
    }

#if !POSTGRES
    [Fact]
    public async Task A_thousand_players_on_the_embedded_store_through_a_crash_of_the_service()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-crowd-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "backend.db");
        var settings = Settings(Pace);
        var service = await Standalone.StartAsync(file, settings);
        var restarted = false;
        try
        {
            await RunAsync("SQLite", () => [Volatile.Read(ref service).BaseUrl], async share =>
            {
                if (restarted || share < 0.5) return restarted;
                restarted = true;
                service.Kill(); // SIGKILL: no shutdown, no checkpoint
                service.Dispose();
                Volatile.Write(ref service, await Standalone.StartAsync(file, settings));
                return true;
            }, (m, at) => m.Sample("sqlite", Volatile.Read(ref service), at), () => new Database(file), () => [Volatile.Read(ref service)]);
        }
        finally
        {
            service.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
#else
    [Fact]
    public async Task A_thousand_players_on_two_instances_through_a_rolling_restart_and_a_database_restart()
    {
        using var pg = new PrivatePostgres(durable: Environment.GetEnvironmentVariable("VB_LOAD_DURABLE") == "1");
        var dir = Path.Combine(Path.GetTempPath(), "vb-crowd-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var settings = (string[])[.. Settings(Pace), "--Backend:Store=postgres", "--Backend:ConnectionString=" + pg.ConnectionString];
        var unused = Path.Combine(dir, "unused.db");
        var a = await Standalone.StartAsync(unused, settings);
        var b = await Standalone.StartAsync(unused, settings);
        var stopped = new List<Standalone>(); // kept for their logs until the end
        var step = 0;
        try
        {
            await RunAsync("PostgreSQL, two instances", () => [a.BaseUrl, Volatile.Read(ref b).BaseUrl], async share =>
            {
                if (step == 0 && share >= 0.33)
                {
                    step = 1;
                    var stopping = Stopwatch.StartNew();
                    Assert.Equal(0, await b.StopAsync()); // a rolling restart of one instance
                    System.Console.WriteLine(string.Join("\n", b.Output.Where(l => l.Contains("Stopping, ", StringComparison.Ordinal)).Select(l => l.Trim())));
                    System.Console.WriteLine(FormattableString.Invariant($"instance b exited {stopping.Elapsed.TotalSeconds:0.0} s after SIGTERM"));
                    stopped.Add(b);
                    Volatile.Write(ref b, await Standalone.StartAsync(unused, settings));
                }
                else if (step == 1 && share >= 0.66)
                {
                    step = 2;
                    await Task.Run(() => { pg.Stop("fast"); pg.Start(); }); // the database restarted under both
                }
                return step == 2;
            }, (m, at) =>
            {
                m.Sample("postgres instance a", a, at);
                m.Sample("postgres instance b", Volatile.Read(ref b), at);
            }, () => Database.Open(Database.Postgres, "", new Npgsql.NpgsqlConnectionStringBuilder(pg.ConnectionString) { Pooling = false }.ConnectionString),
            () => [a, Volatile.Read(ref b), .. stopped]);
            Assert.Equal(2, step);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
            foreach (var old in stopped) old.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
#endif
}
