using Microsoft.Data.Sqlite;

namespace VornBlast.Server.Storage;

/// <summary>
/// The one door to the SQLite file. Reads run side by side (WAL); writes run one at a time
/// inside BEGIN IMMEDIATE, so a balance is read under the write lock and the change and its
/// ledger row commit together or not at all.
/// </summary>
public sealed class Database
{
    private readonly string _connectionString;

    // SQLite allows one writer anyway; queueing here instead of in busy-retries keeps
    // latency flat when many players write at once.
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public Database(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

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
        using var c = Open();
        return work(c);
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction. Any exception,
    /// a <see cref="DomainRefusal"/> included, rolls back everything it wrote.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false); // BEGIN IMMEDIATE
            var result = work(c, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public Task WriteAsync(Action<SqliteConnection, SqliteTransaction> work, CancellationToken ct = default) =>
        WriteAsync<bool>((c, tx) => { work(c, tx); return true; }, ct);

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // FULL: an answered write is on disk before the answer leaves, even in WAL mode.
        c.Exec(null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;");
        return c;
    }
}
