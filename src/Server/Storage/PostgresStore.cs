using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using Npgsql;

namespace VornBlast.Server.Storage;

/// <summary>
/// The shared store: one PostgreSQL database behind any number of service instances.
///
/// Writes are queued to writer threads, each on a connection of its own that it keeps. A
/// writer takes what has queued up (at most <see cref="MaxBatch"/> requests) and runs it as one
/// transaction, each request in its own savepoint, as the embedded store's group commit does:
/// a refusal rolls back that request alone, the rest commit together with one commit record
/// and one wait for the disk. The transactions of different writers and instances are
/// SERIALIZABLE, so they behave as if they ran one after another; within one, the requests do
/// run one after another. A transaction the server cannot order (a serialization failure or
/// deadlock) is rolled back, and its requests are then run again one transaction each, each
/// retried from the start until it commits, so a hot row never starves a whole batch. A write's
/// answer, a refusal's too, leaves only after its commit is on the server's disk
/// (synchronous_commit stays on), so killing an instance loses nothing it answered.
///
/// Writes whose only rule is a unique key or a single statement (<see cref="WriteKeyedAsync{T}"/>)
/// batch apart, at READ COMMITTED. The work of a write is synchronous database I/O on the writer's own thread;
/// reads on the request path go through <see cref="ReadAsync{T}"/>, which holds no thread while
/// it waits. Statements are prepared on each physical connection once they repeat (Npgsql's
/// automatic preparation), so a writer's connection parses each text once.
/// </summary>
internal sealed class PostgresStore : IStore
{
    /// <summary>Runs of one write before its failure is reported.</summary>
    private const int MaxAttempts = 60;

    /// <summary>How long a statement of a batched request waits for a row another transaction
    /// holds before that request is undone and run on its own after the batch's commit. Two
    /// batches that lock the same rows in opposite orders would otherwise wait for each other
    /// until the deadlock check (a second), the rest of both batches with them.</summary>
    private const string BatchLockTimeout = "20ms";

    /// <summary>Writers when the caller names no number (fewer when the pool is small).</summary>
    public const int DefaultWriters = 64;

    /// <summary>Most requests one transaction carries. Each runs in a savepoint, a subtransaction
    /// of its own once it writes (two with a nested savepoint of its own); past 64 of them in one
    /// transaction PostgreSQL's snapshots in every session start looking subtransactions up in
    /// pg_subtrans, which slows the whole server down. The requests of a batch run one after
    /// another, a few round trips each, and the last is answered after the first's commit, so
    /// a long batch is a long wait; with many writers the server groups their commits itself
    /// (measured at 64 requests at once: 24 a batch gave registrations a p99 of 42–58 ms, 8 a
    /// batch 19 ms, at the same rate or better).</summary>
    public const int MaxBatch = 8;

    private readonly NpgsqlDataSource _source;
    private readonly BlockingCollection<IWrite> _serializable = new(new ConcurrentQueue<IWrite>());
    private readonly BlockingCollection<IWrite> _keyed = new(new ConcurrentQueue<IWrite>());
    private readonly Thread[] _writers;
    private long _commits;
    private long _writes;
    private long _retries;
    private volatile bool _disposed;

    public PostgresStore(string connectionString, int writers = 0)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Statements are few and repeated: prepared on each connection the second time they run.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 256;
        if (!connectionString.Contains("Auto Prepare Min Usages", StringComparison.OrdinalIgnoreCase)
            && !connectionString.Contains("AutoPrepareMinUsages", StringComparison.OrdinalIgnoreCase)) b.AutoPrepareMinUsages = 2;
        if (string.IsNullOrEmpty(b.ApplicationName)) b.ApplicationName = "vornblast-backend";
        _source = NpgsqlDataSource.Create(b.ConnectionString);
        // Reads on the request path block their thread while they wait for a pooled connection
        // (up to the pool's Timeout), and a writer's reply is read on a thread of the same pool:
        // with fewer threads than waiting requests the pool starves, and since it adds threads
        // only slowly, replies and the host's own stop wait seconds for one (seen as a stop
        // that took over a minute under load). Enough threads up front for every connection's
        // waiters.
        ThreadPool.GetMinThreads(out var minWorkers, out var minIo);
        var wanted = Math.Max(256, 4 * b.MaxPoolSize);
        if (minWorkers < wanted) ThreadPool.SetMinThreads(wanted, minIo);
        Describe = $"{b.Host}:{b.Port}/{b.Database}";
        // Each writer keeps one connection; the rest of the pool is for reads. A writer spends
        // nearly all its time waiting for the server, so their number follows the requests
        // that may wait at once, not this machine's cores (measured at 64 requests at once on 4
        // cores: 8 writers answered 3.4k writes/s, 64 writers 12k).
        var count = writers > 0 ? writers : DefaultWriters;
        _writers = new Thread[Math.Max(1, Math.Min(count, b.MaxPoolSize / 2))];
        for (var i = 0; i < _writers.Length; i++)
        {
            _writers[i] = new Thread(WriterLoop) { IsBackground = true, Name = "database writer " + i };
            _writers[i].Start();
        }
    }

    public string Describe { get; }

    /// <summary>Writer threads (each with its connection).</summary>
    public int Writers => _writers.Length;

    public (long Batches, long Writes, long Syncs) Counters => (Interlocked.Read(ref _commits), Interlocked.Read(ref _writes), Interlocked.Read(ref _retries));

    public StoreHealth? Health { get; set; }

    public int Queued => _disposedQueues ? 0 : _serializable.Count + _keyed.Count;
    private volatile bool _disposedQueues;

    public TimeSpan CloseBudget { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>Set when closing ran out of its budget: writes not yet run are refused as an outage.</summary>
    private volatile bool _refusing;
    private int _refusedAtClose;

    /// <summary>What closing left: queued writes refused, writers left in a transaction.</summary>
    public string? ClosedNote { get; private set; }

    /// <summary>A write the closing store did not run: answered 503, and the client sends it again.</summary>
    private void RefuseAtClose(IWrite w)
    {
        Interlocked.Increment(ref _refusedAtClose);
        w.Fail(new StoreUnavailableException(OutageKind.Unavailable, "The service is stopping; the write was not run."));
    }

    public void Migrate(ILogger? log, TimeSpan patience) => Schema.UpgradeShared(() => _source.OpenConnection(), log, patience);

    public T Read<T>(Func<DbConnection, T> work)
    {
        // Named as the store's callers know it, so a stopping service answers the read 503.
        if (_disposed) throw new ObjectDisposedException(nameof(Database));
        try
        {
            using var c = _source.OpenConnection();
            return work(c);
        }
        catch (ObjectDisposedException) when (_disposed)
        {
            throw new ObjectDisposedException(nameof(Database), "The store was closed under the read: the service is stopping.");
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

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Database));
        try
        {
            await using var c = await _source.OpenConnectionAsync(ct);
            return await work(c);
        }
        catch (ObjectDisposedException) when (_disposed)
        {
            throw new ObjectDisposedException(nameof(Database), "The store was closed under the read: the service is stopping.");
        }
        catch (Exception e) when (ForgetConnections(e))
        {
            throw; // never reached: the filter only looks
        }
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) =>
        Enqueue(_serializable, new Write<T>(work, IsolationLevel.Serializable, ct));

    public Task<T> WriteKeyedAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) =>
        Enqueue(_keyed, new Write<T>(work, IsolationLevel.ReadCommitted, ct));

    private static Task<T> Enqueue<T>(BlockingCollection<IWrite> queue, Write<T> w)
    {
        try
        {
            queue.Add(w, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(Database));
        }
        return w.Task;
    }

    private void WriterLoop()
    {
        BlockingCollection<IWrite>[] queues = [_serializable, _keyed];
        NpgsqlConnection? c = null;
        var batch = new List<IWrite>(MaxBatch);
        var again = new List<IWrite>();
        try
        {
            while (true)
            {
                int from;
                IWrite? first;
                // The queue looked at first takes turns, so a busy one cannot starve the other.
                (queues[0], queues[1]) = (queues[1], queues[0]);
                try
                {
                    from = BlockingCollection<IWrite>.TakeFromAny(queues, out first);
                }
                catch (ArgumentException)
                {
                    break; // both queues are closed and empty
                }
                if (_refusing)
                {
                    RefuseAtClose(first!);
                    continue;
                }
                batch.Clear();
                batch.Add(first!);
                // SERIALIZABLE transactions are run one request each: a transaction that reads many
                // rows of a page takes a predicate lock on the whole page, and batches of them
                // running side by side then conflict on nearly every commit (measured: 24 a batch
                // ran a third as fast as one each, with most batches rolled back).
                if (first!.Isolation == IsolationLevel.ReadCommitted)
                    while (batch.Count < MaxBatch && queues[from].TryTake(out var more)) batch.Add(more);
                if (batch.Count == 1 || !RunBatch(ref c, batch, first.Isolation, again))
                    foreach (var w in batch) RunAlone(ref c, w);
                else
                    foreach (var w in again) RunAlone(ref c, w);
                again.Clear();
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    /// <summary>The batch in one transaction, a savepoint per request. A request that met a
    /// unique key another transaction had just taken, or waited too long for a row another
    /// holds, is undone and put in <paramref name="again"/>, to run on its own once the rest is
    /// committed (its next run sees the row, or waits its turn for it).</summary>
    /// <returns>False when the server could not order the transaction: nothing of it was
    /// committed or answered, and each request is to be run on its own.</returns>
    private bool RunBatch(ref NpgsqlConnection? c, List<IWrite> batch, IsolationLevel isolation, List<IWrite> again)
    {
        try
        {
            c ??= _source.OpenConnection();
            using var tx = c.BeginTransaction(isolation);
            var ran = 0;
            var open = false;
            foreach (var w in batch)
            {
                if (w.Cancelled) continue;
                // One round trip: the last request's savepoint is let go as the next one's is set.
                c.Exec(tx, open ? "RELEASE request; SAVEPOINT request" : $"SET LOCAL lock_timeout = '{BatchLockTimeout}'; SAVEPOINT request");
                open = true;
                try
                {
                    w.Run(c, tx);
                    ran++;
                }
                catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.LockNotAvailable)
                {
                    c.Exec(tx, "ROLLBACK TO request");
                    again.Add(w);
                }
                catch (PostgresException e) when (Retryable(e, 1))
                {
                    throw; // the transaction as a whole cannot be ordered
                }
                catch (Exception e) when (e is not NpgsqlException || e is PostgresException)
                {
                    // A refusal or an error of this request alone: undo what it wrote, keep the rest.
                    // If even that fails the transaction is gone and the handler below fails the batch.
                    c.Exec(tx, "ROLLBACK TO request");
                    w.Refuse(e);
                }
            }
            Commit(tx);
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _writes, ran);
            Telemetry.ServerMeter.BatchSize.Record(batch.Count);
            Health?.WriteSucceeded();
        }
        catch (PostgresException e) when (Retryable(e, 1))
        {
            Interlocked.Increment(ref _retries);
            foreach (var w in batch) w.Reset();
            again.Clear();
            return false;
        }
        catch (Exception e) when (e is not OutcomeUnknownException && Broken(c))
        {
            // The kept connection died before the commit was sent (the server restarted since it
            // was last used, say): the server rolled the transaction back, so each request is run
            // again on its own, on a new connection.
            ForgetConnections(e);
            c?.Dispose();
            c = null;
            foreach (var w in batch) w.Reset();
            again.Clear();
            return false;
        }
        catch (Exception e)
        {
            // The transaction failed, or its commit's reply was lost: none of the batch is known committed.
            ForgetConnections(e);
            foreach (var w in batch) w.Fail(e);
            again.Clear();
            if (Broken(c))
            {
                c?.Dispose();
                c = null;
            }
            return true;
        }
        foreach (var w in batch)
            if (!again.Contains(w)) w.Complete();
        return true;
    }

    /// <summary>One request in its own transaction, run again from the start until the server
    /// can order it.</summary>
    private void RunAlone(ref NpgsqlConnection? c, IWrite w)
    {
        var fresh = false;
        var reconnected = false;
        for (var attempt = 1; ; attempt++)
        {
            if (w.Cancelled) return;
            if (_refusing)
            {
                // Nothing of it is committed (a first run, or one rolled back): safe to send again.
                RefuseAtClose(w);
                return;
            }
            try
            {
                if (c is null)
                {
                    c = _source.OpenConnection();
                    fresh = true;
                }
                using (var tx = c.BeginTransaction(w.Isolation))
                {
                    w.Run(c, tx);
                    Commit(tx);
                }
                Interlocked.Increment(ref _commits);
                Interlocked.Increment(ref _writes);
                Telemetry.ServerMeter.BatchSize.Record(1);
                w.Complete();
                Health?.WriteSucceeded();
                return;
            }
            catch (PostgresException e) when (Retryable(e, attempt))
            {
                Interlocked.Increment(ref _retries);
                w.Reset();
                // Spread the next runs so the same conflict is not met again at once.
                Thread.Sleep(Random.Shared.Next(1, Math.Min(50, 1 << Math.Min(attempt, 6)) + 1));
            }
            catch (Exception e) when (e is not OutcomeUnknownException && c is not null && Broken(c) && !fresh && !reconnected)
            {
                reconnected = true;
                // A kept connection that died while idle: the transaction never reached a commit,
                // so the request runs once more on a new one.
                ForgetConnections(e);
                c?.Dispose();
                c = null;
                w.Reset();
            }
            catch (Exception e)
            {
                ForgetConnections(e);
                w.Fail(e);
                if (Broken(c))
                {
                    c?.Dispose();
                    c = null;
                }
                return;
            }
        }
    }

    private static bool Broken(NpgsqlConnection? c) => c is null || c.FullState.HasFlag(ConnectionState.Broken) || c.State != ConnectionState.Open;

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
        _serializable.CompleteAdding();
        _keyed.CompleteAdding();
        // The writers run what is queued, for at most the budget; then what no writer has
        // started is refused (never run, so nothing answered is lost), and a writer still in a
        // transaction is not waited for: the process may exit under it, and the database rolls
        // back whatever it had not committed, which was not answered either.
        if (JoinWriters(CloseBudget)) { CloseQueues(); return; }
        _refusing = true;
        while (_serializable.TryTake(out var w) || _keyed.TryTake(out w)) RefuseAtClose(w);
        if (JoinWriters(TimeSpan.FromSeconds(1))) CloseQueues();
        var busy = _writers.Count(t => t.IsAlive);
        ClosedNote = $"{Volatile.Read(ref _refusedAtClose)} writes not run were answered 'send again'"
            + (busy > 0 ? $"; {busy} writers still in a transaction were left to the database" : "");
    }

    private bool JoinWriters(TimeSpan budget)
    {
        if (budget == Timeout.InfiniteTimeSpan)
        {
            foreach (var t in _writers) t.Join();
            return true;
        }
        var deadline = Environment.TickCount64 + (long)budget.TotalMilliseconds;
        foreach (var t in _writers)
            if (!t.Join(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64)))) return false;
        return true;
    }

    /// <summary>Only once every writer has ended: a writer taking from a disposed queue would throw.</summary>
    private void CloseQueues()
    {
        _disposedQueues = true;
        _serializable.Dispose();
        _keyed.Dispose();
        _source.Dispose();
    }

    private interface IWrite
    {
        bool Cancelled { get; }
        IsolationLevel Isolation { get; }
        void Run(DbConnection c, DbTransaction tx);
        /// <summary>Held until the transaction commits: even a refusal is answered from state that is durable.</summary>
        void Refuse(Exception e);
        /// <summary>Forgets a run that was rolled back, before the request runs again.</summary>
        void Reset();
        void Complete();
        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, T> work, IsolationLevel isolation, CancellationToken ct) : IWrite
    {
        public IsolationLevel Isolation => isolation;

        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;
        private bool _ran;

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

        public void Run(DbConnection c, DbTransaction tx)
        {
            _result = work(c, tx);
            _ran = true;
        }

        public void Refuse(Exception e) => _error = e;

        public void Reset()
        {
            _result = default;
            _error = null;
            _ran = false;
        }

        public void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else if (_ran) _done.TrySetResult(_result!);
        }

        public void Fail(Exception e) => _done.TrySetException(e);
    }
}
