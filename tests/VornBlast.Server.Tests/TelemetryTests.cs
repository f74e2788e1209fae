/*
 * Scrapes `/metrics` from a test backend as plain text and checks that requests, refusals, store
 * work and queue figures appear under the expected names and labels. The first test makes a few
 * calls against a small rate limit and then looks up series through Sample, which fails the test
 * if a series is missing. The second starts without the metrics setting and expects no page, while
 * both health probes still answer.
 */
using System.Net;
using System.Text.RegularExpressions;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Health probes and the Prometheus figures, read as a scraper reads them.</summary>
public sealed partial class TelemetryTests
{
    /// <summary>The value of the first series of <paramref name="name"/> carrying every one of <paramref name="labels"/>.</summary>
    private static double Sample(string text, string name, params string[] labels)
    {
        // The character after the name must be a brace or a space, so `vornblast_payouts` does not
        // match a longer name that begins alike. Labels are matched as substrings, in whatever
        // order the line has them.
        var line = text.Split('\n').FirstOrDefault(l => (l.StartsWith(name + "{", StringComparison.Ordinal) || l.StartsWith(name + " ", StringComparison.Ordinal))
                && labels.All(x => l.Contains(x, StringComparison.Ordinal)))
            ?? throw new Xunit.Sdk.XunitException($"no series {name} with {string.Join(",", labels)} in:\n{string.Join('\n', text.Split('\n').Where(l => l.StartsWith("vornblast")))}");
        // The value is what follows the last space, so a line ending in `} 2` gives 2. This holds
        // for lines without a trailing timestamp.
        return double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Metrics_count_requests_by_function_and_outcome_commits_and_refusals()
    {
        await using var b = await Backend.StartAsync(new() { ["Metrics:Enabled"] = "true", ["Backend:RateLimitRequests"] = "3" });
        var p = await b.LoginAsync("measured");
        await b.RunAsync(p, "GetBalance", new { symbol = "BTC" });
        await b.RunAsync(p, "noSuchFunction");
        // With a limit of 3, the BTC call, the unknown function and the first ZVO call fit, which
        // makes the two successful GetBalance calls asserted below. The remaining ZVO calls are
        // there to be refused.
        for (var i = 0; i < 3; i++) await b.RunAsync(p, "GetBalance", new { symbol = "ZVO" });

        var res = await b.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        var text = await res.Content.ReadAsStringAsync();
        Assert.True(Sample(text, "vornblast_requests_total", "function=\"LoginWithCustomID\"", "outcome=\"ok\"") >= 1);
        Assert.True(Sample(text, "vornblast_requests_total", "function=\"GetBalance\"", "outcome=\"ok\"") >= 2);
        // A name the server does not know is counted as `unknown`, so callers cannot create new
        // series by inventing names.
        Assert.True(Sample(text, "vornblast_requests_total", "function=\"unknown\"", "outcome=\"CloudScriptNotFound\"") >= 1);
        // A refused call is counted under ExecuteCloudScript, not under the function it asked for.
        Assert.True(Sample(text, "vornblast_requests_total", "function=\"ExecuteCloudScript\"", "outcome=\"APIClientRequestRateLimitExceeded\"") >= 1);
        Assert.True(Sample(text, "vornblast_rate_limit_refusals_total", "budget=\"account\"") >= 1);
        // The batch and fsync figures are checked with the SQLite store only.
        if (Backend.StoreKind == Storage.Database.Sqlite)
        {
            Assert.True(Sample(text, "vornblast_store_batch_size_count") >= 1);
            Assert.True(Sample(text, "vornblast_store_fsync_duration_seconds_count") >= 1);
        }
        // Sample throws on a missing series, so these lines also require that the figures are
        // exported while they are 0.
        Assert.Equal(0, Sample(text, "vornblast_payouts", "state=\"paid\""));
        Assert.Equal(0, Sample(text, "vornblast_replay_queue_depth"));
        Assert.Contains("http_server_request_duration_seconds", text); // the framework's own
        Assert.Contains("dotnet_gc_collections_total", text); // the runtime's
    }

    [Fact]
    public async Task Without_the_setting_there_is_no_metrics_page_but_the_health_probes_answer()
    {
        await using var b = await Backend.StartAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await b.Http.GetAsync("/metrics")).StatusCode);
        foreach (var probe in new[] { "/health/live", "/health/ready" })
        {
            var res = await b.Http.GetAsync(probe);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            // ASP.NET Core's health checks answer 200 for a degraded state too by default, so the
            // body is what tells the two apart.
            Assert.Equal("Healthy", await res.Content.ReadAsStringAsync());
        }
    }
}
