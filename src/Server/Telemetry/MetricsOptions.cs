namespace VornBlast.Server.Telemetry;

/// <summary>Settings of metrics and logs (section "Metrics").</summary>
public sealed class MetricsOptions
{
    /// <summary>Serves the figures in Prometheus' text form on <see cref="Path"/>.</summary>
    public bool Enabled { get; set; }
    public string Path { get; set; } = "/metrics";

    /// <summary>"json" writes one JSON object per log line (for a log collector); otherwise plain text.</summary>
    public string LogFormat { get; set; } = "text";
}
