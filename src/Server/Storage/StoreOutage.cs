using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VornBlast.Server.Storage;

/// <summary>Why the store cannot serve a request right now.</summary>
public enum OutageKind
{
    /// <summary>The database cannot be reached or is shutting down: nothing can be read or written.</summary>
    Unavailable,
    /// <summary>The store answers reads but refuses every write (a read-only file system or standby).</summary>
    ReadOnly,
    /// <summary>The disk holding the store has no space left: reads go on, writes fail.</summary>
    Full,
}

/// <summary>
/// Tells a failure of the store itself (it is down, read-only or full) from a failure of one
/// request. Such failures are answered "ServiceUnavailable" (503 with Retry-After) rather than
/// as errors of the request, since the same request succeeds once the store is back.
/// </summary>
public static class StoreOutage
{
    // SQLite primary result codes (the low byte of an extended code).
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10,
        SqliteFull = 13, SqliteCantOpen = 14, SqlitePerm = 3;

    /// <summary>The kind of outage <paramref name="e"/> (or an exception inside it) shows, or
    /// null when it is a fault of the request or of the code.</summary>
    public static OutageKind? Classify(Exception? e)
    {
        for (var depth = 0; e is not null && depth < 8; depth++, e = e.InnerException)
        {
            if (e is AggregateException { InnerExceptions.Count: 1 } one) e = one.InnerExceptions[0];
            switch (e)
            {
                case PostgresException pg:
                    return Postgres(pg.SqlState);
                case NpgsqlException:
                    // No SQL state: the connection itself failed (refused, reset, timed out).
                    return OutageKind.Unavailable;
                case SqliteException s:
                    return Sqlite(s.SqliteErrorCode);
                case StoreUnavailableException u:
                    return u.Kind;
                case IOException io when IsNoSpace(io):
                    return OutageKind.Full;
                case SocketException or TimeoutException:
                    return OutageKind.Unavailable;
                case ObjectDisposedException { ObjectName: nameof(Database) }:
                    // The service is stopping: its store no longer takes requests.
                    return OutageKind.Unavailable;
            }
        }
        return null;
    }

    private static OutageKind? Postgres(string state) => state switch
    {
        "25006" => OutageKind.ReadOnly, // read_only_sql_transaction: a standby, or the database set read-only
        "53100" => OutageKind.Full, // disk_full
        "53200" or "53300" or "53400" => OutageKind.Unavailable, // out of memory, too many connections, limits
        "55P03" => OutageKind.Unavailable, // lock_not_available: an upgrade or an operator holds a lock
        "57014" => OutageKind.Unavailable, // query_canceled: the statement timed out
        _ when state.StartsWith("08", StringComparison.Ordinal) => OutageKind.Unavailable, // connection exceptions
        _ when state.StartsWith("57P", StringComparison.Ordinal) => OutageKind.Unavailable, // shutdown, crash, cannot connect now
        _ when state.StartsWith("58", StringComparison.Ordinal) => OutageKind.Unavailable, // system errors (I/O)
        "XX001" or "XX002" => OutageKind.Unavailable, // data or index corrupted: an operator's matter
        _ => null,
    };

    private static OutageKind? Sqlite(int code) => (code & 0xFF) switch
    {
        SqliteFull => OutageKind.Full,
        SqliteReadOnly or SqlitePerm => OutageKind.ReadOnly,
        SqliteIoErr or SqliteCantOpen or SqliteBusy or SqliteLocked => OutageKind.Unavailable,
        _ => null,
    };

    /// <summary>ENOSPC (28) or EDQUOT (122) as .NET reports them on Unix; disk full on Windows.</summary>
    internal static bool IsNoSpace(IOException e) => (e.HResult & 0xFFFF) is 28 or 122 or 0x70 or 0x27;
}

/// <summary>A store failure already known to be an outage (the SQLite log after a failed fsync).</summary>
public sealed class StoreUnavailableException(OutageKind kind, string message, Exception? inner = null) : IOException(message, inner)
{
    public OutageKind Kind { get; } = kind;
}
