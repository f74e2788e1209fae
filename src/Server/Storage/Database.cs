using System.Data.Common;

namespace VornBlast.Server.Storage;

/// <summary>What a store behind <see cref="Database"/> does.</summary>
internal interface IStore : IDisposable
{
    /// <summary>Told of every committed write, so an outage's end is noticed.</summary>
    StoreHealth? Health { get; set; }
    void Migrate(ILogger? log, TimeSpan patience);
    T Read<T>(Func<DbConnection, T> work);
    Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct);
    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct);
    /// <summary>A write whose only rule is a unique key; a store that runs writes one at a time
    /// has nothing to relax.</summary>
    Task<T> WriteKeyedAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct) => WriteAsync(work, ct);
    (long Batches, long Writes, long Syncs) Counters { get; }
    /// <summary>Writes queued and not yet taken by a writer.</summary>
    int Queued => 0;
    /// <summary>How long <see cref="IDisposable.Dispose"/> lets queued writes run before it refuses the rest.</summary>
    TimeSpan CloseBudget { get => Timeout.InfiniteTimeSpan; set { } }
    /// <summary>What closing left undone, or null when it ran every queued write.</summary>
    string? ClosedNote => null;
}

/// <summary>
/// The one door to the data. Function areas read with <see cref="Read{T}"/> and change data
/// with <see cref="WriteAsync{T}"/>, whose work runs in a transaction that sees every earlier
/// answered write and no concurrent one: the same on both stores, so every rule that reads
/// and then writes (balances, caps, claims) holds without locks of its own. A
/// <see cref="DomainRefusal"/> or any other exception rolls back what the work wrote.
/// SQLite (the default, embedded) serves one process; PostgreSQL serves several instances.
/// </summary>
public sealed class Database : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Most requests one SQLite commit carries.</summary>
    public const int MaxBatch = SqliteStore.MaxBatch;

    private readonly IStore _store;

    /// <summary>The embedded store on a SQLite file.</summary>
    public Database(string path)
    {
        _store = new SqliteStore(path) { Health = Health };
        Store = Sqlite;
        Path = ((SqliteStore)_store).Path;
    }

    private Database(IStore store, string kind, string where)
    {
        _store = store;
        store.Health = Health;
        Store = kind;
        Path = where;
    }

    /// <summary>A store by name: <c>sqlite</c> (a file path) or <c>postgres</c> (a connection string).</summary>
    public static Database Open(string store, string sqlitePath, string? connectionString)
    {
        switch (store.Trim().ToLowerInvariant())
        {
            case Sqlite:
                return new Database(sqlitePath);
            case Postgres:
                if (string.IsNullOrWhiteSpace(connectionString))
                    throw new InvalidOperationException("Backend:Store is postgres but Backend:ConnectionString is empty.");
                var pg = new PostgresStore(connectionString);
                return new Database(pg, Postgres, pg.Describe);
            default:
                throw new InvalidOperationException($"Backend:Store '{store}' is unknown; use '{Sqlite}' or '{Postgres}'.");
        }
    }

    /// <summary>PostgreSQL with a given number of writer threads (tests and the bench; 0: the default).</summary>
    internal static Database OpenPostgres(string connectionString, int writers)
    {
        var pg = new PostgresStore(connectionString, writers);
        return new Database(pg, Postgres, pg.Describe);
    }

    /// <summary><c>sqlite</c> or <c>postgres</c>.</summary>
    public string Store { get; }

    /// <summary>True when other instances may share this database, so state that must be
    /// shared cannot live in this process.</summary>
    public bool Shared => Store == Postgres;

    /// <summary>The SQLite file, or the PostgreSQL host and database (no password).</summary>
    public string Path { get; }

    /// <summary>SQLite only: runs on the sync thread after each fsync, before the answers go (tests hold it).</summary>
    internal Action? AfterSync
    {
        get => (_store as SqliteStore)?.AfterSync;
        set => ((SqliteStore)_store).AfterSync = value;
    }

    /// <summary>SQLite only: the log length (pages) past which the writer starts it over.</summary>
    internal long LogRestartPages
    {
        get => ((SqliteStore)_store).RestartPages;
        set => ((SqliteStore)_store).RestartPages = value;
    }

    /// <summary>Commits, requests written and log fsyncs so far (on PostgreSQL: commits, writes, retries).</summary>
    public (long Batches, long Writes, long Syncs) Counters => _store.Counters;

    /// <summary>Whether the store is in an outage; logs its start and end.</summary>
    public StoreHealth Health { get; } = new();

    /// <summary>Brings the schema up to date; refuses a database of a newer version untouched.
    /// Runs no DDL when the stored version is this build's. On PostgreSQL an upgrade another
    /// instance holds, or one that cannot take its locks yet, is waited for (and said so in
    /// <paramref name="log"/>) for at most <paramref name="patience"/>.</summary>
    public void Migrate(ILogger? log = null, TimeSpan? patience = null) => _store.Migrate(log, patience ?? DefaultPatience);

    /// <summary>How long a starting instance waits for its database before it gives up.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromMinutes(5);

    public T Read<T>(Func<DbConnection, T> work)
    {
        var result = _store.Read(work);
        Health.ReadSucceeded();
        return result;
    }

    /// <summary>A read whose connection and commands wait without holding a thread (on
    /// PostgreSQL; SQLite reads in-process). For the reads on every request's path; the work
    /// uses the <c>…Async</c> forms of <see cref="Sql"/>.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        var result = await _store.ReadAsync(work, ct);
        Health.ReadSucceeded();
        return result;
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct = default) => _store.WriteAsync(work, ct);

    /// <summary>
    /// A write whose only rule is a unique key, such as a login that may create its account:
    /// the key's constraint refuses a duplicate and the write runs again to find the row. On
    /// PostgreSQL it runs at READ COMMITTED, because serializable predicate locks on the same
    /// index pages made concurrent inserts of different keys conflict and retry in a storm.
    /// The same holds for a write each of whose statements keeps its rule by itself (an UPDATE
    /// that computes the new value from the row it locks, such as a high score kept as the
    /// greater of two). Never use it for a write that reads a value and writes what follows
    /// from it, nor for money.
    /// </summary>
    public Task<T> WriteKeyedAsync<T>(Func<DbConnection, DbTransaction, T> work, CancellationToken ct = default) => _store.WriteKeyedAsync(work, ct);

    public Task WriteAsync(Action<DbConnection, DbTransaction> work, CancellationToken ct = default) =>
        WriteAsync<bool>((c, tx) => { work(c, tx); return true; }, ct);

    /// <summary>Where closing the store logs its phases (set by the host).</summary>
    internal Telemetry.ShutdownLog? StopLog { get; set; }

    /// <summary>How long closing lets the queued writes commit before the rest are refused as
    /// an outage (the shared store only; the embedded one always finishes its queue).</summary>
    internal TimeSpan CloseBudget
    {
        get => _store.CloseBudget;
        set => _store.CloseBudget = value;
    }

    public void Dispose()
    {
        StopLog?.Phase($"closing the store ({_store.Queued} writes queued)");
        _store.Dispose();
        StopLog?.Phase(_store.ClosedNote is { } note ? "store closed at its time limit: " + note : "store closed, every queued write run");
    }
}
