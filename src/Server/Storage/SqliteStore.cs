using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace VornBlast.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file. Reads run side by side (WAL) on long-lived connections.
/// Writes are queued to one writer thread, which runs each request in its own savepoint of a
/// shared BEGIN IMMEDIATE transaction and commits the whole batch at once: a request's
/// balance read and its change still happen under the write lock, and a refusal rolls back
/// that request alone.
///
/// Durability: no caller hears back before the log holding its batch is fsynced. The writer
/// does not wait for that fsync itself: it commits without one (synchronous=NORMAL, which in
/// WAL mode never corrupts the file) and hands the batch to a sync thread, which fsyncs the
/// log once for every batch committed meanwhile and only then releases their answers. So an
/// answered write survives a power cut exactly as under synchronous=FULL, while the next
/// batch already runs during the fsync. A failed fsync fails its batches and every write
/// after it until the store is opened again (a later fsync may succeed on a log that lost
/// the failed pages). (A plain read may see a commit a moment before its
/// fsync; it is the writes' answers that wait.) Checkpoints, which copy the log into the
/// file and fsync both, run on a thread of their own; since a log that is always being
/// appended to is never wholly copied, the writer itself copies the rest (PASSIVE) between two
/// batches whenever the log has grown long, so the next batch starts it from the beginning.
/// </summary>
internal sealed class SqliteStore : IStore
{
    /// <summary>Most requests one commit carries; bounds how long the first of them waits.</summary>
    public const int MaxBatch = 256;

    /// <summary>Log length (pages, 256 MiB) past which the writer restarts the log between
    /// batches. Each restart pauses writes for a moment (the last pages are copied and the file
    /// fsynced), so a long log means fewer pauses; the file's limit below stays above it, so a
    /// restarted log is overwritten in place rather than cut and grown again.</summary>
    public const long DefaultRestartPages = 65536;

    private readonly string _connectionString;
    private readonly BlockingCollection<IWrite> _queue = new(new ConcurrentQueue<IWrite>());
    private readonly BlockingCollection<(List<IWrite> Batch, FileStream Log)> _committed = new(new ConcurrentQueue<(List<IWrite>, FileStream)>());
    private readonly List<FileStream> _logs = [];
    private readonly ConcurrentQueue<SqliteConnection> _readers = new();
    private int _idleReaders;
    private readonly Thread _writer;
    private readonly Thread _syncer;
    private readonly Thread _checkpointer;
    // Slim: setting it when already set is a read, not a call into the OS on every batch.
    private readonly ManualResetEventSlim _wrote = new(false);
    private readonly int _maxIdleReaders;
    private long _batches;
    private long _writes;
    private long _syncs;
    private int _restartDue;
    private volatile bool _disposed;
    // Set by the first failed fsync of the log. Linux may drop the pages that failed to write
    // and let a later fsync succeed, so a later answer could stand on a log with a hole before
    // it: from then on every write fails until the service is restarted and recovers the log.
    private volatile Exception? _syncFailure;

    static SqliteStore()
    {
        SQLitePCL.Batteries_V2.Init();
        // Memory statistics take one lock for the whole process on every allocation, which the
        // writer, the checkpoint thread and every reader contend for. Refused (and harmless)
        // once SQLite has started.
        SQLitePCL.raw.sqlite3_config(9 /* SQLITE_CONFIG_MEMSTATUS */, 0);
    }

    public SqliteStore(string path)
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
        _syncer = new Thread(SyncLoop) { IsBackground = true, Name = "database sync" };
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "database checkpoint" };
        _writer.Start();
        _syncer.Start();
        _checkpointer.Start();
    }

    public string Path { get; }

    /// <summary>Runs on the sync thread after each fsync, before the answers go (tests hold it).</summary>
    internal Action? AfterSync { get; set; }

    /// <summary>Log length that starts it over (tests with little data lower it).</summary>
    internal long RestartPages { get; set; } = DefaultRestartPages;

    /// <summary>Commits, requests written and log fsyncs so far.</summary>
    public (long Batches, long Writes, long Syncs) Counters => (Interlocked.Read(ref _batches), Interlocked.Read(ref _writes), Interlocked.Read(ref _syncs));

    /// <summary>Brings the file's schema up to date (or refuses a newer one) before any use.</summary>
    public StoreHealth? Health { get; set; }

    public void Migrate(ILogger? log, TimeSpan patience)
    {
        using var c = Open();
        Schema.Upgrade(c, () => c.Exec(null, "PRAGMA journal_mode=WAL;"));
    }

    public T Read<T>(Func<DbConnection, T> work)
    {
        var c = Rent();
        var healthy = false;
        try
        {
            var result = work(c);
            healthy = c.State == System.Data.ConnectionState.Open;
            return result;
        }
        finally
        {
            Return(c, healthy);
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        var c = Rent();
        var healthy = false;
        try
        {
            // In-process: the work's async forms run as the plain ones do, on this thread.
            var result = await work(c);
            healthy = c.State == System.Data.ConnectionState.Open;
            return result;
        }
        finally
        {
            Return(c, healthy);
        }
    }

    private SqliteConnection Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_readers.TryDequeue(out var pooled))
        {
            Interlocked.Decrement(ref _idleReaders);
            return pooled;
        }
        return Open();
    }

    private void Return(SqliteConnection c, bool healthy)
    {
        if (healthy && !_disposed && Interlocked.Increment(ref _idleReaders) <= _maxIdleReaders) _readers.Enqueue(c);
        else
        {
            if (healthy && !_disposed) Interlocked.Decrement(ref _idleReaders);
            c.Dispose();
        }
    }

    /// <summary>Runs <paramref name="work"/> in its own savepoint of the writer's transaction.
    /// Any exception, a <see cref="DomainRefusal"/> included, rolls back everything it wrote;
    /// the task ends once the batch holding it is durable (or failed as a whole).</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct = default)
    {
        if (_syncFailure is { } broken) return Task.FromException<T>(broken);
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


    private void WriterLoop()
    {
        SqliteConnection? c = null;
        FileStream? log = null;
        try
        {
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                var batch = new List<IWrite>(Math.Min(MaxBatch, 1 + _queue.Count)) { first };
                while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
                try
                {
                    if (_syncFailure is { } broken)
                    {
                        foreach (var w in batch) w.Fail(broken);
                        continue;
                    }
                    if (c is null)
                    {
                        c = Open();
                        // The sync thread fsyncs before any answer; the checkpoint thread checkpoints;
                        // the log's file is kept at most 384 MiB long.
                        c.Exec(null, "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536; PRAGMA journal_size_limit=402653184;");
                        log = null;
                    }
                    RunBatch(c, batch);
                    // Opened once the log surely exists, from this connection's own file.
                    log ??= OpenLog();
                    _committed.Add((batch, log));
                    if (!_wrote.IsSet) _wrote.Set();
                    // Waits only for readers still on old pages; most of the log is copied already.
                    if (Volatile.Read(ref _restartDue) == 1) RestartLog(c);
                }
                catch (Exception e)
                {
                    // The connection may be unusable (disk full, I/O error): fail the batch, start afresh.
                    foreach (var w in batch) w.Fail(e);
                    c?.Dispose();
                    c = null;
                }
            }
        }
        finally
        {
            c?.Dispose();
            _committed.CompleteAdding();
        }
    }

    /// <summary>One fsync of the log for every batch committed since the last one, then
    /// their answers.</summary>
    private void SyncLoop()
    {
        var ready = new List<(List<IWrite> Batch, FileStream Log)>();
        foreach (var first in _committed.GetConsumingEnumerable())
        {
            ready.Add(first);
            while (_committed.TryTake(out var more)) ready.Add(more);
            var failed = _syncFailure;
            if (failed is null)
            {
                try
                {
                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    foreach (var log in ready.Select(r => r.Log).Distinct()) log.Flush(flushToDisk: true);
                    Telemetry.ServerMeter.FsyncSeconds.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
                    Interlocked.Increment(ref _syncs);
                    AfterSync?.Invoke();
                }
                catch (Exception e)
                {
                    failed = new StoreUnavailableException(OutageKind.Unavailable, "The database log could not be made durable; writes are refused until the service restarts.", e);
                    _syncFailure = failed;
                }
            }
            // These batches are committed; whether their pages reached the disk is not known.
            var unknown = failed is null ? null : new OutcomeUnknownException("The write was committed but the log could not be made durable.", failed);
            foreach (var (batch, _) in ready)
                foreach (var w in batch)
                {
                    if (unknown is null) w.Complete();
                    else w.Fail(unknown);
                }
            // A batch whose every request failed (a full disk refuses each one) commits nothing.
            if (failed is null && Health is { IsDown: true } health && ready.Any(r => r.Batch.Any(w => w.Wrote))) health.WriteSucceeded();
            ready.Clear();
        }
    }

    /// <summary>Copies committed log pages into the file while writes go on (PASSIVE never
    /// blocks the writer or readers), only after writes and with a short pause between runs;
    /// keeping up closely leaves the writer little to copy when it starts the log over.</summary>
    private void CheckpointLoop()
    {
        SqliteConnection? c = null;
        while (!_disposed)
        {
            if (!_wrote.Wait(TimeSpan.FromSeconds(1))) continue;
            _wrote.Reset();
            try
            {
                c ??= Open();
                var pass = System.Diagnostics.Stopwatch.StartNew();
                var frames = Checkpoint(c);
                if (frames > RestartPages && Volatile.Read(ref _restartDue) == 0)
                {
                    // What the writer copies before starting the log over, it copies between two
                    // batches: first catch up with what was written during this checkpoint, in
                    // passes that shorten as less is left (each ends with an fsync of the file).
                    for (var i = 0; i < 4 && pass.Elapsed > TimeSpan.FromMilliseconds(1); i++)
                    {
                        pass.Restart();
                        Checkpoint(c);
                    }
                    Interlocked.Exchange(ref _restartDue, 1);
                }
            }
            catch (SqliteException)
            {
                // Busy or failing: the log keeps everything until a later checkpoint succeeds.
                c?.Dispose();
                c = null;
            }
            Thread.Sleep(10);
        }
        c?.Dispose();
    }

    /// <returns>The log's length in pages.</returns>
    private static long Checkpoint(SqliteConnection c) =>
        c.Query(null, "PRAGMA wal_checkpoint(PASSIVE);", r => r.GetInt64(1)).FirstOrDefault();

    /// <summary>Copies what is left of the log while no write can add to it, so that the next
    /// batch starts it over (SQLite does that by itself once every frame is in the file and no
    /// reader is still on one). PASSIVE never waits: if the checkpoint thread is busy or a
    /// reader holds old pages, a later batch tries again.</summary>
    private void RestartLog(SqliteConnection c)
    {
        try
        {
            var (busy, log, copied) = c.Query(null, "PRAGMA wal_checkpoint(PASSIVE);", r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2))).FirstOrDefault();
            if (busy == 0 && log == copied) Interlocked.Exchange(ref _restartDue, 0);
        }
        catch (SqliteException)
        {
            // Busy with the checkpoint thread: the batch before is committed all the same.
        }
    }

    private FileStream OpenLog()
    {
        var log = new FileStream(Path + "-wal", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        lock (_logs) _logs.Add(log);
        return log;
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
        Telemetry.ServerMeter.BatchSize.Record(batch.Count);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // FULL: an answered write is on disk before the answer leaves, even in WAL mode.
        // No mmap: in WAL mode every read after a commit unmaps and remaps the file, and each
        // unmap interrupts every core the process runs on (TLB shootdown).
        c.Exec(null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;");
        return c;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        _writer.Join();
        _syncer.Join();
        _wrote.Set();
        _checkpointer.Join();
        _wrote.Dispose();
        while (_readers.TryDequeue(out var c)) c.Dispose();
        lock (_logs) foreach (var log in _logs) log.Dispose();
        _queue.Dispose();
        _committed.Dispose();
    }

    private interface IWrite
    {
        bool Cancelled { get; }
        /// <summary>Ran to its end and was not rolled back.</summary>
        bool Wrote { get; }
        void Run(SqliteConnection c, SqliteTransaction tx);
        void Refuse(Exception e);
        void Complete();
        void Fail(Exception e);
    }

    /// <summary>One queued request. Its outcome is held until the batch commits, so even a
    /// refusal is answered from state that is durable.</summary>
    private sealed class Write<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) : IWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;
        private bool _ran;

        public Task<T> Task => _done.Task;

        public bool Wrote => _ran && _error is null;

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
