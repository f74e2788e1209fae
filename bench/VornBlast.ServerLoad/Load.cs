using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace VornBlast.ServerLoad;

/// <summary>Closed-loop load: a number of workers, each sending its next request as soon as
/// the previous answer arrived, for a fixed time. Also an open-loop flood at a fixed rate.</summary>
public sealed class Load(Uri baseUrl, int concurrency, Func<double>? cpuSeconds = null)
{
    /// <param name="CpuUs">The service's CPU time per counted request, in µs: unlike the rates it
    /// hardly moves when other processes share the machine.</param>
    public sealed record Result(string Row, double Rps, double P50, double P99, long Failed, double CpuUs = double.NaN);

    /// <summary>A client whose connections leave from the given loopback address, so the
    /// server sees them as another client.</summary>
    public static HttpClient Client(Uri baseUrl, int connections, IPAddress? from = null)
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = connections, UseCookies = false };
        if (from is not null)
        {
            handler.ConnectCallback = async (ctx, ct) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                s.Bind(new IPEndPoint(from, 0));
                await s.ConnectAsync(ctx.DnsEndPoint, ct);
                return new NetworkStream(s, ownsSocket: true);
            };
        }
        return new HttpClient(handler) { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(60) };
    }

    public static HttpRequestMessage Post(string path, string json, string? ticket = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
        return req;
    }

    public static string Json(object o) => JsonSerializer.Serialize(o);

    /// <summary>Runs <paramref name="next"/> (worker, sequence number) → request from
    /// <paramref name="concurrency"/> workers for <paramref name="seconds"/>, after a second of
    /// the same load that is not counted (compiled code, warm caches, grown tables).</summary>
    public async Task<Result> RunAsync(string row, double seconds, Func<int, long, HttpRequestMessage> next,
        Func<HttpStatusCode, bool>? ok = null, HttpClient? client = null, double warmSeconds = 1)
    {
        ok ??= s => s == HttpStatusCode.OK;
        var http = client ?? Client(baseUrl, concurrency);
        var samples = new List<double>[concurrency];
        long failed = 0, seq = 0;
        var stop = Stopwatch.StartNew();
        var end = warmSeconds + seconds;
        var cpuAtStart = double.NaN;
        var sampler = cpuSeconds is null ? Task.CompletedTask
            : Task.Delay(TimeSpan.FromSeconds(warmSeconds)).ContinueWith(_ => cpuAtStart = cpuSeconds(), TaskScheduler.Default);
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(w => Task.Run(async () =>
        {
            var mine = samples[w] = new List<double>(1 << 14);
            while (stop.Elapsed.TotalSeconds < end)
            {
                using var req = next(w, Interlocked.Increment(ref seq));
                var t = Stopwatch.GetTimestamp();
                using var res = await http.SendAsync(req);
                await res.Content.ReadAsByteArrayAsync();
                if (stop.Elapsed.TotalSeconds < warmSeconds) continue;
                mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (!ok(res.StatusCode)) Interlocked.Increment(ref failed);
            }
        })));
        var elapsed = stop.Elapsed.TotalSeconds - warmSeconds;
        await sampler;
        var cpuUsed = cpuSeconds is null ? double.NaN : cpuSeconds() - cpuAtStart;
        if (client is null) http.Dispose();
        var all = samples.SelectMany(s => s).Order().ToArray();
        return new Result(row, all.Length / elapsed, Pct(all, 0.5), Pct(all, 0.99), failed, cpuUsed * 1e6 / Math.Max(1, all.Length));
    }

    /// <summary>Sends <paramref name="perSecond"/> requests a second until cancelled, not
    /// waiting for answers before the next is due (a flood does not wait).</summary>
    public static async Task<long> FloodAsync(HttpClient http, double perSecond, Func<long, HttpRequestMessage> next, CancellationToken stop)
    {
        long sent = 0;
        var clock = Stopwatch.StartNew();
        var inFlight = new List<Task>();
        while (!stop.IsCancellationRequested)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * perSecond);
            while (sent < due)
            {
                var req = next(sent++);
                inFlight.Add(Task.Run(async () =>
                {
                    try { using var res = await http.SendAsync(req); await res.Content.ReadAsByteArrayAsync(); }
                    catch (HttpRequestException) { }
                    finally { req.Dispose(); }
                }));
            }
            inFlight.RemoveAll(t => t.IsCompleted);
            await Task.Delay(5, CancellationToken.None);
        }
        await Task.WhenAll(inFlight);
        return sent;
    }

    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
