/*
 * Counts requests per key in windows that open at a key's first request, not at fixed clock times.
 * Take finds or creates the key's Window and changes it under that window's own lock, so different
 * keys do not block each other.
 */
using System.Collections.Concurrent;
using VornBlast.Server.Hosting;

namespace VornBlast.Server.Accounts;

/// <summary>Fixed-window request budget per player (or per custom id for logins).</summary>
public sealed class RateLimiter(TimeProvider clock, BackendOptions options)
{
    private sealed class Window
    {
        public long Start;
        public int Count;
    }

    private readonly ConcurrentDictionary<string, Window> _windows = new();

    /// <returns>null when allowed, otherwise the seconds until the window reopens.</returns>
    public int? Take(string key)
    {
        var windowMs = options.RateLimitWindowSeconds * 1000L;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Expired windows are swept only once more than 100,000 keys are held.
        if (_windows.Count > 100_000) Sweep(now, windowMs);
        var w = _windows.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= windowMs)
            {
                w.Start = now;
                w.Count = 0;
            }
            // A refused request is not counted. With a 10 s window, a refusal 7.3 s in returns 3,
            // as 2.7 rounds up.
            if (w.Count >= options.RateLimitRequests)
                return (int)Math.Max(1, Math.Ceiling((w.Start + windowMs - now) / 1000.0));
            w.Count++;
            return null;
        }
    }

    private void Sweep(long now, long windowMs)
    {
        foreach (var (k, w) in _windows)
            if (now - w.Start >= windowMs) _windows.TryRemove(k, out _);
    }
}
