using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace VornBlast.ServerLoad;

/// <summary>
/// The load from wrk (Debian's package), a C client much faster than any .NET one here, with a
/// Lua script per row that builds each request itself (a fresh custom id per registration, the
/// tickets in turn). Against two instances it runs one wrk per instance, the connections
/// split between them, and adds their counts up (p50 and p99 are the worse of the two).
/// </summary>
public static class Wrk
{
    public enum Kind { Health, Registration, Write, Read }

    public static bool Available => File.Exists("/usr/bin/wrk");

    /// <summary>Closed loop at <paramref name="connections"/> for <paramref name="seconds"/>;
    /// <paramref name="threads"/> in all (wrk's event loops, one per client core).</summary>
    public static async Task<Load.Result> RunAsync(string row, Kind kind, Uri[] bases, int connections, int threads, double seconds,
        string[] tickets, string idPrefix)
    {
        var dir = Directory.CreateTempSubdirectory("vb-wrk-").FullName;
        try
        {
            var ticketFile = Path.Combine(dir, "tickets.txt");
            await File.WriteAllLinesAsync(ticketFile, tickets);
            var runs = bases.Select((b, i) =>
            {
                var script = Path.Combine(dir, $"row{i}.lua");
                // Each wrk starts its turn through the players at its own place: two that went in
                // step would send one player's requests to both instances at the same moment, which
                // no player does, and which only measures the row's lock.
                File.WriteAllText(script, Script(kind, ticketFile, $"{idPrefix}-{i}", i * tickets.Length / bases.Length));
                var c = Math.Max(1, connections / bases.Length + (i < connections % bases.Length ? 1 : 0));
                var t = Math.Clamp((threads + bases.Length - 1) / bases.Length, 1, c); // rounded up: two instances must not get fewer threads in all than one
                return RunOneAsync(b, script, c, t, seconds);
            }).ToList();
            var parts = await Task.WhenAll(runs);
            var requests = parts.Sum(p => p.Requests);
            var rps = parts.Sum(p => p.Requests / (p.DurationUs / 1e6));
            return new Load.Result(row, rps, parts.Max(p => p.P50Us) / 1000.0, parts.Max(p => p.P99Us) / 1000.0, parts.Sum(p => p.Errors));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed record Part(long Requests, double DurationUs, double P50Us, double P99Us, long Errors);

    private static async Task<Part> RunOneAsync(Uri baseUrl, string script, int connections, int threads, double seconds)
    {
        var psi = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{Math.Max(1, (int)Math.Round(seconds))}s", "--timeout", "10s", "-s", script, baseUrl.ToString().TrimEnd('/') })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("{\"requests\"", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"wrk gave no summary (exit {p.ExitCode}): {output}{await err}");
        var j = JsonDocument.Parse(line).RootElement;
        long Get(string name) => j.GetProperty(name).GetInt64();
        return new Part(Get("requests"), Get("duration_us"), Get("p50_us"), Get("p99_us"),
            Get("status") + Get("timeout") + Get("connect") + Get("read") + Get("write"));
    }

    /// <summary>Each wrk thread counts its own requests; thread numbers and the prefix keep custom ids unique.</summary>
    private static string Script(Kind kind, string ticketFile, string idPrefix, int firstTicket)
    {
        var request = kind switch
        {
            Kind.Health => """
                return wrk.format("GET", "/health")
                """,
            Kind.Registration => """
                local body = string.format('{"TitleId":"VB01","CustomId":"%s-%d-%d","CreateAccount":true}', prefix, tid, n)
                return wrk.format("POST", "/Client/LoginWithCustomID", json, body)
                """,
            Kind.Write => """
                local body = string.format('{"FunctionName":"UpdateHighScore","FunctionParameter":{"amount":%d}}', n)
                return wrk.format("POST", "/Client/ExecuteCloudScript", ticketed(), body)
                """,
            Kind.Read => """
                return wrk.format("POST", "/Client/ExecuteCloudScript", ticketed(), '{"FunctionName":"GetBalance","FunctionParameter":{"symbol":"BTC"}}')
                """,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        return $$"""
            local threads = 0
            function setup(thread)
              thread:set("tid", threads)
              threads = threads + 1
            end

            function init(args)
              n = 0
              prefix = "{{idPrefix}}"
              json = { ["Content-Type"] = "application/json" }
              tickets = {}
              for line in io.lines("{{ticketFile}}") do tickets[#tickets + 1] = line end
            end

            function ticketed()
              local t = tickets[((n * 7 + tid * 13 + {{firstTicket}}) % #tickets) + 1]
              return { ["Content-Type"] = "application/json", ["X-Authorization"] = t }
            end

            function request()
              n = n + 1
              {{request}}
            end

            function done(summary, latency, requests)
              local e = summary.errors
              io.write(string.format('{"requests":%d,"duration_us":%d,"status":%d,"timeout":%d,"connect":%d,"read":%d,"write":%d,"p50_us":%d,"p99_us":%d}\n',
                summary.requests, summary.duration, e.status, e.timeout, e.connect, e.read, e.write, latency:percentile(50), latency:percentile(99)))
            end
            """;
    }
}
