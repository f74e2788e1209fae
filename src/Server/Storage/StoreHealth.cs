using System.Diagnostics;

namespace VornBlast.Server.Storage;

/// <summary>
/// Whether the store is in an outage, for the log and for probes. An outage is logged twice:
/// one warning when the first request meets it, one line when the store serves again, with how
/// long it lasted and how many requests were turned away meanwhile; the failures between are
/// only counted, so an outage under load does not flood the log.
/// A read-only or full store still reads, so only a write that succeeds ends such an outage;
/// any success ends an unavailable one.
/// </summary>
public sealed class StoreHealth
{
    private readonly object _gate = new();
    private OutageKind? _kind;
    private string? _cause;
    private long _startedAt;
    private long _refused;
    private long _outages;

    /// <summary>Where the two lines of an outage go; set by the host once it has its loggers.</summary>
    public ILogger? Log { get; set; }

    /// <summary>The outage in progress, or null.</summary>
    public OutageKind? Outage
    {
        get { lock (_gate) return _down ? _kind : null; }
    }

    /// <summary>Outages seen since start.</summary>
    public long Outages => Interlocked.Read(ref _outages);

    /// <summary>Requests answered 503 in the outage in progress.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    private volatile bool _down;

    /// <summary>True while an outage is in progress (one volatile read, for hot paths).</summary>
    public bool IsDown => _down;

    /// <summary>A request met an outage of <paramref name="kind"/>; the first one of an outage logs it.</summary>
    public void Failed(OutageKind kind, Exception e)
    {
        Interlocked.Increment(ref _refused);
        if (_down) return;
        lock (_gate)
        {
            if (_down) return;
            _kind = kind;
            _cause = OneLine(e);
            _startedAt = Stopwatch.GetTimestamp();
            _outages++;
            _down = true;
        }
        Log?.LogWarning("Store outage ({Kind}): {Cause}. Requests that need it are answered 503 until it is back.", Describe(kind), _cause);
    }

    /// <summary>A read reached the store.</summary>
    public void ReadSucceeded()
    {
        if (_down && _kind == OutageKind.Unavailable) End();
    }

    /// <summary>A write was committed.</summary>
    public void WriteSucceeded()
    {
        if (_down) End();
    }

    private void End()
    {
        long refused;
        TimeSpan lasted;
        OutageKind kind;
        lock (_gate)
        {
            if (!_down) return;
            _down = false;
            kind = _kind!.Value;
            lasted = Stopwatch.GetElapsedTime(_startedAt);
            refused = Interlocked.Exchange(ref _refused, 0);
        }
        Log?.LogWarning("Store back after {Seconds:0.0} s ({Kind}): {Refused} requests were answered 503 meanwhile.", lasted.TotalSeconds, Describe(kind), refused);
    }

    public static string Describe(OutageKind kind) => kind switch
    {
        OutageKind.ReadOnly => "read-only",
        OutageKind.Full => "no space left",
        _ => "unavailable",
    };

    /// <summary>The innermost message, on one line: the log keeps no stack trace per failure.</summary>
    internal static string OneLine(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null && inner is not Npgsql.PostgresException && inner is not Microsoft.Data.Sqlite.SqliteException) inner = inner.InnerException;
        var text = inner.Message.ReplaceLineEndings(" ").Trim();
        return text.Length > 300 ? text[..300] + "…" : text;
    }
}
