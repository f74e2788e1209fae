using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Telemetry;

/// <summary>Health probes always; metrics and JSON logs when the settings ask for them.</summary>
public static class ServiceTelemetry
{
    public static void AddTelemetry(this WebApplicationBuilder builder, MetricsOptions options)
    {
        builder.Services.AddSingleton(options);
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store", tags: ["ready"]);
        // A probe every few seconds would log each unhealthy answer as an error; the store logs
        // its outage once when it starts and once when it ends.
        builder.Logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical);
        if (string.Equals(options.LogFormat, "json", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
                o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
            });
        }
        if (!options.Enabled) return;
        builder.Services.AddSingleton<ServerGauges>();
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            // ASP.NET Core's own meters (request duration, Kestrel's connections, routing, errors),
            // taken directly: the instrumentation package would also wrap every request in a
            // middleware of its own, which a CPU profile showed on every call.
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.Routing",
                "Microsoft.AspNetCore.Diagnostics", "Microsoft.AspNetCore.RateLimiting")
            .AddRuntimeInstrumentation()
            .AddMeter(ServerMeter.Name)
            .AddPrometheusExporter());
    }

    /// <summary>The request counter runs first, so it sees every answer's final status.</summary>
    public static void UseRequestMetrics(this WebApplication app, MetricsOptions options)
    {
        if (options.Enabled) app.UseMiddleware<RequestMetricsMiddleware>();
    }

    public static void MapTelemetry(this WebApplication app, MetricsOptions options)
    {
        // Live: the process answers. Ready: the store answers too.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });
        if (!options.Enabled) return;
        _ = app.Services.GetRequiredService<ServerGauges>();
        app.MapPrometheusScrapingEndpoint(options.Path);
    }
}

/// <summary>Figures read when they are scraped: the replay queue and payouts by state.</summary>
public sealed class ServerGauges
{
    public ServerGauges(IMeterFactory meters, Database db, Replays.ReplayVerifier replays)
    {
        var meter = meters.Create(ServerMeter.Name);
        meter.CreateObservableGauge("vornblast.replay.queue.depth", () => replays.QueueDepth, "{replay}", "Replays waiting for a worker");
        meter.CreateObservableGauge("vornblast.payouts", () => PayoutsByState(db), "{payout}", "Payouts by state");
    }

    // Each payout's status (requested, sent, paid, failed); an operator's hold is a state of its own.
    private static IEnumerable<Measurement<long>> PayoutsByState(Database db)
    {
        var (byStatus, held) = db.Read(c => (
            c.Query(null, "SELECT status, COUNT(*) FROM payouts WHERE id NOT IN (SELECT payout_id FROM payout_holds) GROUP BY status",
                r => (r.GetString(0), r.GetInt64(1))),
            c.Scalar<long>(null, "SELECT COUNT(*) FROM payout_holds")));
        var counts = byStatus.ToDictionary(x => x.Item1, x => x.Item2);
        return new[] { Money.Payouts.Requested, Money.Payouts.Sent, Money.Payouts.Paid, Money.Payouts.Failed }
            .Select(state => new Measurement<long>(counts.GetValueOrDefault(state), new KeyValuePair<string, object?>("state", state)))
            .Append(new Measurement<long>(held, new KeyValuePair<string, object?>("state", "held")))
            .ToList();
    }
}
