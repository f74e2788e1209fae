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
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddMeter(ServerMeter.Name)
            // Recorded twice or more on every request and said better by the request duration's
            // count (by route and status): dropped, so the framework does not record them at all.
            .AddView("http.server.active_requests", MetricStreamConfiguration.Drop)
            .AddView("aspnetcore.routing.match_attempts", MetricStreamConfiguration.Drop)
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
