using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;

namespace VornBlast.Server.Telemetry;

/// <summary>Health probes always; metrics and JSON logs when the settings ask for them.</summary>
public static class ServiceTelemetry
{
    /// <summary>The checks themselves are the features' own, added beside this (the store's is tagged "ready").</summary>
    public static void AddTelemetry(this WebApplicationBuilder builder, MetricsOptions options)
    {
        builder.Services.AddSingleton(options);
        builder.Services.AddHealthChecks();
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
        app.MapPrometheusScrapingEndpoint(options.Path);
    }
}
