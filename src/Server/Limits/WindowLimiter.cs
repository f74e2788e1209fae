using System.Threading.RateLimiting;

namespace VornBlast.Server.Limits;

/// <summary>
/// A fixed window of permits on the service's clock, one per partition of a
/// <see cref="PartitionedRateLimiter"/>. The framework's own fixed window reads the machine's
/// stopwatch and reports the whole window as retry-after; this one follows the title clock
/// (tests move it) and reports the time until the window really reopens.
/// </summary>
internal sealed class WindowLimiter(TimeProvider clock, int permits, TimeSpan window) : RateLimiter
{
    private static readonly RateLimitLease Granted = new Lease(true, null);

    private readonly object _gate = new();
    private long _start = long.MinValue;
    private int _used;

    /// <summary>Idle only once the window has run out, so dropping an idle partition never
    /// forgives requests counted in a window that is still open.</summary>
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_gate)
            {
                if (_start == long.MinValue) return TimeSpan.Zero;
                var over = clock.GetUtcNow().UtcTicks - (_start + window.Ticks);
                return over >= 0 ? TimeSpan.FromTicks(over) : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (_gate) return new RateLimiterStatistics { CurrentAvailablePermits = Math.Max(0, permits - _used) };
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        var now = clock.GetUtcNow().UtcTicks;
        lock (_gate)
        {
            if (_start == long.MinValue || now - _start >= window.Ticks)
            {
                _start = now;
                _used = 0;
            }
            if (permitCount == 0) return _used < permits ? Granted : Refused(now);
            if (_used + permitCount > permits) return Refused(now);
            _used += permitCount;
            return Granted;
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private Lease Refused(long now) => new(false, TimeSpan.FromTicks(_start + window.Ticks - now));

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            if (retryAfter is not null && metadataName == MetadataName.RetryAfter.Name)
            {
                metadata = retryAfter.Value;
                return true;
            }
            metadata = null;
            return false;
        }
    }
}
