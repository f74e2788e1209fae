using System.Data;
using System.Data.Common;
using Npgsql;

namespace VornBlast.Server.Storage;

/// <summary>
/// The shared store: one PostgreSQL database behind any number of service instances. Every
/// write is its own SERIALIZABLE transaction, so it behaves as if the writes ran one after
/// another, as the embedded store's single writer runs them; a transaction the server
/// cannot order (a serialization failure or deadlock) is rolled back and run again from the
/// start. A write's answer leaves only after its commit is on the server's disk
/// (synchronous_commit stays on), so killing an instance loses nothing it answered.
/// </summary>
internal sealed class PostgresStore : IStore
{
    /// <summary>Runs of one write before its failure is reported.</summary>
    private const int MaxAttempts = 60;

    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _writers;
    private long _commits;
    private long _writes;
    private long _retries;
    private volatile bool _disposed;

    public PostgresStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Statements are few and repeated: let the client prepare them once per connection.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 256;
        if (string.IsNullOrEmpty(b.ApplicationName)) b.ApplicationName = "vornblast-backend";
        _source = NpgsqlDataSource.Create(b.ConnectionString);
        // Leave pool room for reads: writers wait here rather than for a connection.
        _writers = new SemaphoreSlim(Math.Max(1, b.MaxPoolSize / 2));
        Describe = $"{b.Host}:{b.Port}/{b.Database}";
    }

    public string Describe { get; }

    public (long Batches, long Writes, long Syncs) Counters => (Interlocked.Read(ref _commits), Interlocked.Read(ref _writes), Interlocked.Read(ref _retries));

    public void Migrate()
    {
        using var c = _source.OpenConnection();
        Schema.Upgrade(c, null);
    }

    public T Read<T>(Func<DbConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var c = _source.OpenConnection();
        return work(c);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await _writers.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                ct.ThrowIfCancellationRequested();
                try
                {
                    var result = await Task.Run(() => RunOnce(work), CancellationToken.None).ConfigureAwait(false);
                    Interlocked.Increment(ref _commits);
                    Interlocked.Increment(ref _writes);
                    return result;
                }
                catch (PostgresException e) when (Retryable(e, attempt))
                {
                    Interlocked.Increment(ref _retries);
                    // Spread the next runs so the same conflict is not met again at once.
                    var ceiling = Math.Min(50, 1 << Math.Min(attempt, 6));
                    await Task.Delay(Random.Shared.Next(1, ceiling + 1), CancellationToken.None).ConfigureAwait(false);
                }
            }
        }
        finally
        {
            _writers.Release();
        }
    }

    private T RunOnce<T>(Func<DbConnection, DbTransaction, T> work)
    {
        using var c = _source.OpenConnection();
        using var tx = c.BeginTransaction(IsolationLevel.Serializable);
        var result = work(c, tx);
        tx.Commit();
        return result;
    }

    /// <summary>Serialization failures and deadlocks always; a unique violation a few times,
    /// since a concurrent insert of the same key shows as one, and the next run sees the row.</summary>
    private static bool Retryable(PostgresException e, int attempt) => e.SqlState switch
    {
        PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected => attempt < MaxAttempts,
        PostgresErrorCodes.UniqueViolation => attempt < 3,
        _ => false,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _source.Dispose();
    }
}
