/*
 * Opens the data layer directly on a store of its own: a new PostgreSQL schema or a uniquely named
 * SQLite file, as Backend.StoreKind says. Create runs the migrations unless told not to, and
 * Dispose closes the database before it removes the SQLite files.
 */
using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tests.Support;

/// <summary>A bare data layer on this build's store, for tests below the HTTP service.</summary>
public sealed class TestStore : IDisposable
{
    /// <summary>
    /// Null on PostgreSQL, where Dispose has no file to delete.
    /// </summary>
    private readonly string? _file;

    private TestStore(Database db, string? file, string? connectionString)
    {
        Db = db;
        _file = file;
        ConnectionString = connectionString;
    }

    public Database Db { get; }

    /// <summary>The PostgreSQL schema's connection string (null on SQLite).</summary>
    public string? ConnectionString { get; }

    public static TestStore Create(bool migrate = true)
    {
        TestStore s;
        if (Backend.StoreKind == Database.Postgres)
        {
            var cs = PostgresCluster.NewSchema();
            s = new TestStore(Database.Open(Database.Postgres, "", cs), null, cs);
        }
        else
        {
            var file = Path.Combine(Path.GetTempPath(), "vb-store-" + Guid.NewGuid().ToString("N") + ".db");
            s = new TestStore(new Database(file), file, null);
        }
        if (migrate) s.Db.Migrate();
        return s;
    }

    public void Dispose()
    {
        Db.Dispose();
        if (_file is null) return;
        // Pooled connections can still hold the file open after Db is disposed, so they are closed
        // before the delete. The "-wal" and "-shm" files belong to SQLite's write-ahead log;
        // File.Delete ignores those that do not exist.
        SqliteConnection.ClearAllPools();
        foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }
}
