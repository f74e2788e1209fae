using System.Diagnostics.Metrics;

namespace VornBlast.Server.Telemetry;

/// <summary>The service's own figures, on the meter "VornBlast.Server". Recording costs next to
/// nothing while no exporter listens (metrics off); with <c>Metrics:Enabled</c> they are on
/// /metrics beside the framework's HTTP and runtime figures.</summary>
public static class ServerMeter
{
    public const string Name = "VornBlast.Server";

    private static readonly Meter Meter = new(Name);

    /// <summary>Client operations and cloud functions answered, by function and outcome.</summary>
    public static readonly Counter<long> Requests = Meter.CreateCounter<long>("vornblast.requests", "{request}",
        "Client operations and cloud functions answered, by function and outcome");

    /// <summary>Requests carried by one commit of the store.</summary>
    public static readonly Histogram<long> BatchSize = Meter.CreateHistogram<long>("vornblast.store.batch.size", "{request}",
        "Requests carried by one commit of the store", advice: new InstrumentAdvice<long> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256] });

    /// <summary>Time of one fsync of the SQLite log.</summary>
    public static readonly Histogram<double> FsyncSeconds = Meter.CreateHistogram<double>("vornblast.store.fsync.duration", "s",
        "Time of one fsync of the store's log", advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.5] });

    /// <summary>Time to play one submitted replay through.</summary>
    public static readonly Histogram<double> ReplayVerifySeconds = Meter.CreateHistogram<double>("vornblast.replay.verify.duration", "s",
        "Time to play one submitted replay through", advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2, 5, 10, 20] });

    /// <summary>Requests turned away by a request budget, by budget.</summary>
    public static readonly Counter<long> RateLimitRefusals = Meter.CreateCounter<long>("vornblast.rate_limit.refusals", "{request}",
        "Requests turned away by a request budget");
}
