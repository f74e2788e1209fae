/*
 * Keeps every raw sample in thread-safe bags by kind; each percentile query sorts a fresh copy, so
 * the cost falls on reporting, not recording.
 */
using System.Collections.Concurrent;

namespace VornBlast.ServerLoad;

/// <summary>Latencies per request kind, and the percentiles the report shows.</summary>
public sealed class LatencyLog
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> _ms = new();

    public void Add(string kind, double ms) => _ms.GetOrAdd(kind, _ => []).Add(ms);

    public IEnumerable<string> Kinds => _ms.Keys.Order();

    public int Count(string kind) => _ms.TryGetValue(kind, out var b) ? b.Count : 0;

    public int Total => _ms.Values.Sum(b => b.Count);

    public double Percentile(string kind, double p)
    {
        // An unrecorded kind throws KeyNotFoundException here, whereas Count returns 0.
        var sorted = _ms[kind].Order().ToArray();
        // Nearest rank: 5 samples at p = 0.5 give ceil(2.5) - 1 = index 2; the clamp lets p = 0
        // pick the smallest.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public double PercentileAll(double p)
    {
        // Needs at least one sample: on an empty array the clamp's upper bound is -1 and
        // Math.Clamp throws.
        var sorted = _ms.Values.SelectMany(b => b).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
