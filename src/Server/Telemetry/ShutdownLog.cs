using System.Diagnostics;

namespace VornBlast.Server.Telemetry;

/// <summary>Logs each phase of a stop (category "VornBlast.Server.Shutdown", Information) with
/// the seconds since the stop began, so an operator sees where a slow stop spends its time.</summary>
public sealed class ShutdownLog(ILogger log)
{
    private long _began;

    public const string Category = "VornBlast.Server.Shutdown";

    /// <summary>Seconds since the stop began (0 before it did).</summary>
    public double Seconds => Interlocked.Read(ref _began) is var b and > 0 ? Stopwatch.GetElapsedTime(b).TotalSeconds : 0;

    public void Began()
    {
        Interlocked.CompareExchange(ref _began, Stopwatch.GetTimestamp(), 0);
    }

    public void Phase(string what)
    {
        if (log.IsEnabled(LogLevel.Information)) log.LogInformation("Stopping, {Seconds:0.0} s: {Phase}", Seconds, what);
    }
}
