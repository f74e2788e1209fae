using System.Collections.Concurrent;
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
/// Writes run on writer threads of their own (the work is synchronous database I/O; on the
/// thread pool it would starve request handling under load), as many as half the pool.
/// </summary>
internal sealed class PostgresStore : IStore
{
    /// <summary>Runs of one write before its failure is reported.</summary>
    private const int MaxAttempts = 60;

    private readonly NpgsqlDataSource _source;
    private readonly BlockingCollection<IWrite> _queue = new(new ConcurrentQueue<IWrite>());
    private readonly Thread[] _writers;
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
        Describe = $"{b.Host}:{b.Port}/{b.Database}";
        // Leave pool room for reads: writers wait in the queue rather than for a connection.
        _writers = new Thread[Math.Max(1, b.MaxPoolSize / 2)];
        for (var i = 0; i < _writers.Length; i++)
        {
            _writers[i] = new Thread(WriterLoop) { IsBackground = true, Name = "database writer " + i };
            _writers[i].Start();
        }
    }

    public string Describe { get; }

    public (long Batches, long Writes, long Syncs) Counters => (Interlocked.Read(ref _commits), Interlocked.Read(ref _writes), Interlocked.Read(ref _retries));

    public StoreHealth? Health { get; set; }

    public void Migrate(ILogger? log, TimeSpan patience) => Schema.UpgradeShared(() => _source.OpenConnection(), log, patience);

    public T Read<T>(Func<DbConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            using var c = _source.OpenConnection();
            return work(c);
        }
        catch (Exception e) when (ForgetConnections(e))
        {
            throw; // never reached: the filter only looks
        }
    }

    private long _lastForget;

    /// <summary>After the server went away (a restart, a failover) every idle pooled connection
    /// is dead: drop them all at once rather than fail one request on each. Always false.</summary>
    private bool ForgetConnections(Exception e)
    {
        if (StoreOutage.Classify(e) != OutageKind.Unavailable) return false;
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastForget);
        if (now - last < 1000 || Interlocked.CompareExchange(ref _lastForget, now, last) != last) return false;
        using var c = _source.CreateConnection();
        NpgsqlConnection.ClearPool(c);
        return false;
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) =>
        Enqueue(new Write<T>(work, IsolationLevel.Serializable, ct));

    public Task<T> WriteKeyedAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) =>
        Enqueue(new Write<T>(work, IsolationLevel.ReadCommitted, ct));

    private Task<T> Enqueue<T>(Write<T> w)
    {
        try
        {
            _queue.Add(w, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(Database));
        }
        return w.Task;
    }

    private void WriterLoop()
    {
        foreach (var w in _queue.GetConsumingEnumerable())
        {
            for (var attempt = 1; ; attempt++)
            {
                if (w.Cancelled) break;
                try
                {
                    using (var c = _source.OpenConnection())
                    using (var tx = c.BeginTransaction(w.Isolation))
                    {
                        w.Run(c, tx);
                        Commit(tx);
                    }
                    Interlocked.Increment(ref _commits);
                    Interlocked.Increment(ref _writes);
                    w.Complete();
                    Health?.WriteSucceeded();
                    break;
                }
                catch (PostgresException e) when (Retryable(e, attempt))
                {
                    Interlocked.Increment(ref _retries);
                    // Spread the next runs so the same conflict is not met again at once.
                    Thread.Sleep(Random.Shared.Next(1, Math.Min(50, 1 << Math.Min(attempt, 6)) + 1));
                }
                catch (Exception e)
                {
                    ForgetConnections(e);
                    w.Fail(e);
                    break;
                }
            }
        }
    }

    /// <summary>A COMMIT the server refused (a serialization failure, say) rolled back; one
    /// whose reply never came (the connection broke) may have committed or not.</summary>
    private static void Commit(DbTransaction tx)
    {
        try
        {
            tx.Commit();
        }
        catch (Exception e) when (e is not PostgresException && e is NpgsqlException or IOException or TimeoutException)
        {
            throw new OutcomeUnknownException("The commit was sent but its reply was lost.", e);
        }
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
        _queue.CompleteAdding();
        foreach (var t in _writers) t.Join();
        _queue.Dispose();
        _source.Dispose();
    }

    private interface IWrite
    {
        bool Cancelled { get; }
        IsolationLevel Isolation { get; }
        void Run(DbConnection c, DbTransaction tx);
        void Complete();
        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, T> work, IsolationLevel isolation, CancellationToken ct) : IWrite
    {
        public IsolationLevel Isolation => isolation;

        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        public bool Cancelled
        {
            get
            {
                if (!ct.IsCancellationRequested) return false;
                _done.TrySetCanceled(ct);
                return true;
            }
        }

        // A run that is rolled back and run again overwrites the earlier result.
        public void Run(DbConnection c, DbTransaction tx) => _result = work(c, tx);

        public void Complete() => _done.TrySetResult(_result!);

        public void Fail(Exception e) => _done.TrySetException(e);
    }
}
