using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using VornBlast.Server;
using VornBlast.ServerLoad;

// Load benchmark of the backend on loopback:
//   dotnet run -c Release --project bench/VornBlast.ServerLoad -- [--seconds 5] [--concurrency 64]
//       [--server-cores 0-7] [--one-core 0] [--client-cores 8-14] [--runs 3] [--server-dll PATH]
// The service runs as its own process pinned to --server-cores (taskset); this process keeps to
// --client-cores. Each row runs closed-loop at the given concurrency and is reported beside the
// trivial /health endpoint of the same run: the ratio is what survives a busy machine, and so
// does the service's CPU time per request (read from /proc). With
// --runs N the whole measurement repeats on fresh services and a table of medians follows;
// --server-dll measures another build of the service (an earlier commit's) under the same load.
// Before the flood row, --flood-keys distinct unknown ids (110,000) log in from the flood's address.
//   ... -- --mix [players] [rounds] [concurrency]   the older whole-game session mix, in process.
//   ... -- --replay-cost [runs per level]   CPU the replay check costs per minute of honest play.
//   ... -- --replay-flood   crafted replays from 40 accounts on 4 addresses while 30 honest players submit.
//   ... -- --stores   SQLite, PostgreSQL with one instance and with two (a throwaway cluster);
//       --only sqlite or --only postgres measures one store (with its raw ceiling). Its cores are
//       split four ways: the client (wrk, pgbench) 0-2, the cluster 3-6 (--cluster-cores), the
//       first instance 7-10 (--server-cores) and the second 11-14 (--second-cores), so two
//       instances have twice the cores of one; SQLite's one process has both instances' cores.
//   ... -- --metrics [--rounds 10]  the same rows on two services side by side, metrics off and on,
//       in short interleaved segments (--seconds each); the median of the pairs' ratios and its spread.
const string PinnedMark = "VORNBLAST_LOAD_PINNED_TO";
var opts = Options.Parse(args);
if (!opts.Mix.HasValue && OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(PinnedMark) != opts.ClientCores)
{
    // Pinning a running process moves only its main thread; the collector's threads were
    // already made, one fixed to each core, the service's included. Start over inside taskset.
    var again = new ProcessStartInfo("taskset") { UseShellExecute = false };
    foreach (var a in new[] { "-c", opts.ClientCores, Environment.ProcessPath! }.Concat(
                 Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? [typeof(Options).Assembly.Location] : []).Concat(args))
        again.ArgumentList.Add(a);
    again.Environment[PinnedMark] = opts.ClientCores;
    using var child = Process.Start(again)!;
    await child.WaitForExitAsync();
    Environment.ExitCode = child.ExitCode;
    return;
}
if (opts.ReplayCost is { } perLevel)
{
    ReplayCost.Run(perLevel);
    return;
}
if (opts.ReplayFlood)
{
    await ReplayFlood.RunAsync(opts.ServerCores, opts.Seconds);
    return;
}
if (opts.Metrics)
{
    PinSelf(opts.ClientCores);
    await MetricsComparison.RunAsync(opts.Seconds, opts.Concurrency, opts.ServerCores, opts.Runs, opts.Rounds);
    return;
}
if (opts.Stores)
{
    PinSelf(opts.ClientCores);
    StoreComparison.ServerDll = opts.ServerDll;
    StoreComparison.Only = opts.Only;
    await StoreComparison.RunAsync(opts.Seconds, opts.Concurrency, new StoreComparison.Cores(opts.ClientCores, opts.ClusterCores, opts.ServerCores, opts.SecondCores), opts.Runs);
    return;
}
if (opts.Mix is { } mix)
{
    await MixedSessions.RunAsync(mix.Players, mix.Rounds, mix.Concurrency);
    return;
}

PinSelf(opts.ClientCores);
var dir = Path.Combine(Path.GetTempPath(), "vb-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
var unlimited = new Dictionary<string, string>(BenchSettings.Unlimited);
const string TitleId = "VB01";
var c = opts.Concurrency;
var runs = new List<(List<Load.Result> Rows, double Health, double Cores)>();
for (var run = 1; run <= opts.Runs; run++)
{
    var (rows, health, cores) = await MeasureAsync(run);
    runs.Add((rows, health, cores));
    Console.WriteLine($"run {run} of {opts.Runs}, load {File.ReadAllText("/proc/loadavg").Trim()}");
    Print(rows, health, cores);
}
if (opts.Runs > 1)
{
    // Each figure the median of its runs; the ratios are medians of each run's own ratio.
    static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
    var names = runs[0].Rows.Select(r => r.Row).ToList();
    var health = Median(runs.Select(r => r.Health));
    var median = names.Select(n =>
    {
        var all = runs.Select(r => (Row: r.Rows.First(x => x.Row == n), r.Health)).ToList();
        // Scaled to the median health so that "÷ health" shows the median ratio.
        return new Load.Result(n, Median(all.Select(a => a.Row.Rps / a.Health)) * health, Median(all.Select(a => a.Row.P50)),
            Median(all.Select(a => a.Row.P99)), all.Sum(a => a.Row.Failed), Median(all.Select(a => a.Row.CpuUs)));
    }).ToList();
    Console.WriteLine($"median of {opts.Runs} runs");
    Print(median, health, Median(runs.Select(r => r.Cores)));
}
try { Directory.Delete(dir, true); } catch (IOException) { }

async Task<(List<Load.Result> Rows, double Health, double Cores)> MeasureAsync(int run)
{
    var rows = new List<Load.Result>();
        double healthEight;
        double writesOne;

    await using (var server = await ServerProcess.StartAsync(opts.ServerCores, Path.Combine(dir, $"eight-{run}.db"), unlimited, opts.ServerDll))
    {
        var load = new Load(server.BaseUrl, c, server.CpuSeconds);
        await load.RunAsync("warm-up", 2, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));
        var healthBefore = await load.RunAsync("health endpoint", opts.Seconds, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));

        var registered = new List<string>[c];
        for (var w = 0; w < c; w++) registered[w] = [];
        rows.Add(await load.RunAsync("registrations", opts.Seconds, (w, n) =>
        {
            var id = $"reg-{w}-{n}";
            registered[w].Add(id);
            return Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = id, CreateAccount = true }));
        }));
        var cursor = new int[c];
        rows.Add(await load.RunAsync("logins", opts.Seconds, (w, _) =>
        {
            var mine = registered[w];
            var id = mine[cursor[w]++ % mine.Count];
            return Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = id, CreateAccount = true }));
        }));

        var tickets = await TicketsAsync(server.BaseUrl, c * 4);
        rows.Add(await load.RunAsync("a write cloud function", opts.Seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "UpdateHighScore", FunctionParameter = new { amount = (int)(n % int.MaxValue) } }), tickets[(int)(n % tickets.Length)])));
        var reads = await load.RunAsync("a read cloud function", opts.Seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "BTC" } }), tickets[(int)(n % tickets.Length)]));
        rows.Add(reads);

        // Unauthenticated logins of unknown ids from another address, at the rate that used to
        // starve everyone else, while the players keep reading.
        using var flooder = Load.Client(server.BaseUrl, 256, IPAddress.Parse("127.0.0.2"));
        if (opts.FloodKeys > 0)
        {
            // A flood that has been going on for a while: this many distinct ids already tried.
            var floodLoad = new Load(server.BaseUrl, 128);
            long sent = 0;
            var stopAt = opts.FloodKeys;
            await floodLoad.RunAsync("flood keys", 600, (_, _) =>
            {
                if (Interlocked.Increment(ref sent) >= stopAt) throw new OperationCanceledException();
                return Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = "flood-" + Guid.NewGuid().ToString("N"), CreateAccount = false }));
            }, ok: _ => true, client: flooder, warmSeconds: 0).ContinueWith(_ => { }, TaskScheduler.Default);
        }
        using var stopFlood = new CancellationTokenSource();
        var flood = Load.FloodAsync(flooder, opts.FloodPerSecond, n => Load.Post("Client/LoginWithCustomID",
            Load.Json(new { TitleId, CustomId = "flood-" + Guid.NewGuid().ToString("N"), CreateAccount = false })), stopFlood.Token);
        var flooded = await load.RunAsync($"reads during a login flood ({opts.FloodPerSecond:F0}/s)", opts.Seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "GetBalance", FunctionParameter = new { symbol = "BTC" } }), tickets[(int)(n % tickets.Length)]));
        stopFlood.Cancel();
        var floodSent = await flood;
        rows.Add(flooded);

        var healthAfter = await load.RunAsync("health endpoint", opts.Seconds, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));
        healthEight = (healthBefore.Rps + healthAfter.Rps) / 2;
        rows.Insert(0, healthBefore with { Rps = healthEight, P50 = (healthBefore.P50 + healthAfter.P50) / 2, P99 = (healthBefore.P99 + healthAfter.P99) / 2, CpuUs = (healthBefore.CpuUs + healthAfter.CpuUs) / 2 });
        Console.WriteLine($"flood: {floodSent} logins sent in {opts.Seconds} s");
    }

    await using (var server = await ServerProcess.StartAsync(opts.OneCore, Path.Combine(dir, $"one-{run}.db"), unlimited, opts.ServerDll))
    {
        var load = new Load(server.BaseUrl, c, server.CpuSeconds);
        await load.RunAsync("warm-up", 2, (_, _) => new HttpRequestMessage(HttpMethod.Get, "health"));
        var tickets = await TicketsAsync(server.BaseUrl, c * 4);
        var one = await load.RunAsync("a write cloud function, one core", opts.Seconds, (w, n) => Load.Post("Client/ExecuteCloudScript",
            Load.Json(new { FunctionName = "UpdateHighScore", FunctionParameter = new { amount = (int)(n % int.MaxValue) } }), tickets[(int)(n % tickets.Length)]));
        writesOne = one.Rps;
        rows.Add(one);
    }

    var writesEight = rows.First(r => r.Row == "a write cloud function").Rps;
    return (rows, healthEight, writesEight / writesOne);
}

void Print(List<Load.Result> rows, double healthEight, double cores)
{
    var healthP99 = rows[0].P99;
    // The goals as measured on an 8-core server whose /health answered 163,000 req/s; scaled to
    // this run's /health they stay comparable on a slower or busier machine.
    const double GoalHealth = 163_000;
    var goals = new Dictionary<string, (double Rps, double? P99)>
    {
        ["registrations"] = (8_000, 10),
        ["logins"] = (15_000, 5),
        ["a write cloud function"] = (10_000, 10),
        ["a read cloud function"] = (40_000, null),
    };
    Console.WriteLine($"server cores {opts.ServerCores} (one-core run: {opts.OneCore}), client cores {opts.ClientCores}, concurrency {c}, {opts.Seconds} s a row");
    Console.WriteLine();
    Console.WriteLine($"| {"row",-42} | {"req/s",9} | {"p50 ms",7} | {"p99 ms",7} | {"÷ health",8} | {"p99 ÷ health",12} | {"CPU µs",7} | {"goal",-30} | met |");
    Console.WriteLine($"|{new string('-', 44)}|{new string('-', 11)}|{new string('-', 9)}|{new string('-', 9)}|{new string('-', 10)}|{new string('-', 14)}|{new string('-', 9)}|{new string('-', 32)}|-----|");
    foreach (var r in rows)
    {
        var ratio = r.Rps / healthEight;
        string goal = "—", met = "";
        if (goals.TryGetValue(r.Row, out var g))
        {
            var need = g.Rps / GoalHealth;
            var ok = ratio >= need && (g.P99 is null || r.P99 <= g.P99);
            goal = $"÷ health ≥ {need:P1}" + (g.P99 is double p ? $", p99 ≤ {p:F0} ms" : "");
            met = ok ? "yes" : "NO";
        }
        else if (r.Row.StartsWith("reads during", StringComparison.Ordinal))
        {
            var share = r.Rps / rows.First(x => x.Row == "a read cloud function").Rps;
            goal = $"≥ 50% of reads alone ({share:P0})";
            met = share >= 0.5 ? "yes" : "NO";
        }
        var failed = r.Failed > 0 ? $" ({r.Failed} failed)" : "";
        Console.WriteLine($"| {r.Row + failed,-42} | {r.Rps,9:F0} | {r.P50,7:F2} | {r.P99,7:F2} | {ratio,8:P1} | {r.P99 / healthP99,11:F1}× | {r.CpuUs,7:F0} | {goal,-30} | {met,-3} |");
    }
    Console.WriteLine($"| {"eight cores against one, writes",-42} | {"",9} | {"",7} | {"",7} | {"",8} | {"",12} | {"",7} | {$"≥ 4.0 × ({cores:F1} ×)",-30} | {(cores >= 4 ? "yes" : "NO"),-3} |");
    Console.WriteLine();
}

static async Task<string[]> TicketsAsync(Uri baseUrl, int players)
{
    using var http = Load.Client(baseUrl, 16);
    var tickets = new string[players];
    for (var i = 0; i < players; i++)
    {
        using var req = Load.Post("Client/LoginWithCustomID", Load.Json(new { TitleId, CustomId = $"player-{i}", CreateAccount = true }));
        using var res = await http.SendAsync(req);
        var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync());
        tickets[i] = doc.RootElement.GetProperty("data").GetProperty("SessionTicket").GetString()!;
    }
    return tickets;
}

static void PinSelf(string cores)
{
    long mask = 0;
    foreach (var part in cores.Split(','))
    {
        var ends = part.Split('-').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        for (var i = ends[0]; i <= ends[^1]; i++) mask |= 1L << i;
    }
    if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
}

sealed record Options(double Seconds, int Concurrency, string ServerCores, string OneCore, string ClientCores, double FloodPerSecond,
    (int Players, int Rounds, int Concurrency)? Mix, int Runs = 1, string? ServerDll = null, long FloodKeys = 110_000, bool Stores = false, bool Metrics = false, string? Only = null,
    string ClusterCores = "3-6", string SecondCores = "11-14", int? ReplayCost = null, bool ReplayFlood = false, int Rounds = 10)
{
    public static Options Parse(string[] args)
    {
        // The store comparison splits the cores four ways (see the top of the file).
        var o = args.Contains("--stores") ? new Options(5, 64, "7-10", "0", "0-2", 2400, null) : new Options(5, 64, "0-7", "0", "8-14", 2400, null);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => args[++i];
            o = args[i] switch
            {
                "--seconds" => o with { Seconds = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--concurrency" => o with { Concurrency = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--server-cores" => o with { ServerCores = Next() },
                "--one-core" => o with { OneCore = Next() },
                "--client-cores" => o with { ClientCores = Next() },
                "--cluster-cores" => o with { ClusterCores = Next() },
                "--second-cores" => o with { SecondCores = Next() },
                "--server-dll" => o with { ServerDll = Path.GetFullPath(Next()) },
                "--flood-keys" => o with { FloodKeys = long.Parse(Next(), CultureInfo.InvariantCulture) },
                "--runs" => o with { Runs = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--stores" => o with { Stores = true },
                "--replay-cost" => o with { ReplayCost = Int(args, i + 1, 5) },
                "--replay-flood" => o with { ReplayFlood = true },
                "--only" => o with { Only = Next() },
                "--metrics" => o with { Metrics = true },
                "--rounds" => o with { Rounds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--flood" => o with { FloodPerSecond = double.Parse(Next(), CultureInfo.InvariantCulture) },
                "--mix" => o with
                {
                    Mix = (Int(args, i + 1, 300), Int(args, i + 2, 5), Int(args, i + 3, 64)),
                },
                _ => o,
            };
        }
        return o;
    }

    private static int Int(string[] a, int i, int fallback) =>
        i < a.Length && int.TryParse(a[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
