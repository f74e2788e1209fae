using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace VornBlast.Server.Storage;

/// <summary>
/// The one door to the SQLite file. Reads run side by side (WAL) on long-lived connections.
/// Writes are queued to one writer thread, which runs each request in its own savepoint of a
/// shared BEGIN IMMEDIATE transaction and commits the whole batch with one fsync: a request's
/// balance read and its change still happen under the write lock, a refusal rolls back that
/// request alone, and no caller hears back before its batch is on disk.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>Most requests one commit carries; bounds how long the first of them waits.</summary>
    public const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly BlockingCollection<IWrite> _queue = new(new ConcurrentQueue<IWrite>());
    private readonly ConcurrentBag<SqliteConnection> _readers = new();
    private readonly Thread _writer;
    private readonly int _maxIdleReaders;
    private long _batches;
    private long _writes;
    private volatile bool _disposed;

    public Database(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Connections live as long as this object; the settings below run once per connection.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _maxIdleReaders = Math.Max(8, Environment.ProcessorCount * 2);
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "database writer" };
        _writer.Start();
    }

    public string Path { get; }

    /// <summary>Commits and requests written so far; the load bench reports their ratio.</summary>
    public (long Batches, long Writes) Counters => (Interlocked.Read(ref _batches), Interlocked.Read(ref _writes));

    /// <summary>Creates the schema when missing. Safe to run on every start.</summary>
    public void Migrate()
    {
        using var c = Open();
        c.Exec(null, "PRAGMA journal_mode=WAL;");
        using var tx = c.BeginTransaction();
        c.Exec(tx, Schema.Sql);
        tx.Commit();
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var c = _readers.TryTake(out var pooled) ? pooled : Open();
        var healthy = false;
        try
        {
            var result = work(c);
            healthy = c.State == System.Data.ConnectionState.Open;
            return result;
        }
        finally
        {
            if (healthy && !_disposed && _readers.Count < _maxIdleReaders) _readers.Add(c);
            else c.Dispose();
        }
    }

    /// <summary>Runs <paramref name="work"/> in its own savepoint of the writer's transaction.
    /// Any exception, a <see cref="DomainRefusal"/> included, rolls back everything it wrote;
    /// the task ends once the batch holding it is durable (or failed as a whole).</summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        var w = new Write<T>(work, ct);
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

    public Task WriteAsync(Action<SqliteConnection, SqliteTransaction> work, CancellationToken ct = default) =>
        WriteAsync<bool>((c, tx) => { work(c, tx); return true; }, ct);

    private void WriterLoop()
    {
        SqliteConnection? c = null;
        var batch = new List<IWrite>(MaxBatch);
        try
        {
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                batch.Add(first);
                while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
                try
                {
                    c ??= Open();
                    RunBatch(c, batch);
                }
                catch (Exception e)
                {
                    // The connection may be unusable (disk full, I/O error): fail the batch, start afresh.
                    foreach (var w in batch) w.Fail(e);
                    c?.Dispose();
                    c = null;
                }
                batch.Clear();
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    private void RunBatch(SqliteConnection c, List<IWrite> batch)
    {
        using var tx = c.BeginTransaction(deferred: false); // BEGIN IMMEDIATE
        var ran = 0;
        foreach (var w in batch)
        {
            if (w.Cancelled) continue;
            c.Exec(tx, "SAVEPOINT request");
            try
            {
                w.Run(c, tx);
                c.Exec(tx, "RELEASE request");
                ran++;
            }
            catch (Exception e)
            {
                // ROLLBACK TO keeps the transaction open for the rest of the batch. If even that
                // fails the transaction is gone, and the outer handler fails every request.
                c.Exec(tx, "ROLLBACK TO request");
                c.Exec(tx, "RELEASE request");
                w.Refuse(e);
            }
        }
        tx.Commit();
        Interlocked.Increment(ref _batches);
        Interlocked.Add(ref _writes, ran);
        foreach (var w in batch) w.Complete();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // FULL: an answered write is on disk before the answer leaves, even in WAL mode.
        c.Exec(null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;");
        return c;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        _writer.Join();
        while (_readers.TryTake(out var c)) c.Dispose();
        _queue.Dispose();
    }

    private interface IWrite
    {
        bool Cancelled { get; }
        void Run(SqliteConnection c, SqliteTransaction tx);
        void Refuse(Exception e);
        void Complete();
        void Fail(Exception e);
    }

    /// <summary>One queued request. Its outcome is held until the batch commits, so even a
    /// refusal is answered from state that is durable.</summary>
    private sealed class Write<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct) : IWrite
    {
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

        public void Run(SqliteConnection c, SqliteTransaction tx)
        {
            _result = work(c, tx);
            _ran = true;
        }

        public void Refuse(Exception e) => _error = e;

        public void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else if (_ran) _done.TrySetResult(_result!);
        }

        public void Fail(Exception e) => _done.TrySetException(e);
    }
}
