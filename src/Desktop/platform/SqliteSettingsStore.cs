using System.Globalization;
using Microsoft.Data.Sqlite;
using VornBlast.Engine;
using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Platform;

/// <summary>
/// The settings store in one SQLite file, with every entry cached in memory for reads.
/// Each Set or Delete commits before it returns (WAL, synchronous=FULL), so a process
/// killed right after a write keeps it. A file that cannot be opened or read is moved
/// aside under a timestamped name and a fresh store is started in its place. A file that can be
/// read but not written (a read-only folder or file) is read and kept as it is: this run's changes
/// live in memory only, which is said once.
/// </summary>
public sealed class SqliteSettingsStore : TypedSettingsStore, IDisposable
{
    public const string FILE_NAME = "settings.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand? upsert;
    private readonly SqliteCommand? delete;
    private readonly Dictionary<string, SettingsEntry> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private bool unsavedDeleteAll;
    private bool disposed;

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start-up was moved, or null when the file was sound.</summary>
    public string? SetAsidePath { get; }

    /// <summary>True when the file could only be read: nothing of this run reaches the disk.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Rows skipped at load because their type or value did not fit (left in the file untouched).</summary>
    public int SkippedRows { get; private set; }

    private SqliteSettingsStore(string path, string? setAsidePath, bool readOnly = false)
    {
        FilePath = path;
        SetAsidePath = setAsidePath;
        IsReadOnly = readOnly;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            // read-only: immutable, so SQLite needs no journal or shared-memory file beside it
            DataSource = readOnly ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            // Read everything before changing anything, so a file we set aside is exactly as found.
            CheckIntegrity();
            if (readOnly)
            {
                LoadAll();
                return;
            }
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
            LoadAll();
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=FULL;");
            upsert = Command("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", "$key", "$kind", "$value");
            delete = Command("DELETE FROM prefs WHERE key = $key;", "$key");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that can be read but not written is opened
    /// read-only (<see cref="IsReadOnly"/>). An unreadable file is set aside (with its journal files)
    /// as "<c>name.broken-yyyyMMdd-HHmmss</c>", a warning is logged and a fresh store is opened. A file
    /// locked by another process is not set aside: that error is thrown, as is one that cannot be moved.
    /// </summary>
    public static SqliteSettingsStore Open(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            return new SqliteSettingsStore(path, null);
        }
        catch (Exception e) when (IsUnwritable(e, path) && TryOpenReadOnly(path) is { } readOnly)
        {
            Log.Warn("Settings store " + path + " cannot be written (" + e.Message + "); the saved progress is read, but this run cannot be saved");
            return readOnly;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            // SetAside throws when the file cannot be moved; only a completed move is reported
            string aside = SetAside(path, clock ?? TimeProvider.System);
            Log.Warn("Settings store " + path + " could not be read (" + e.Message + "); moved it to " + aside + " and started with defaults");
            return new SqliteSettingsStore(path, aside);
        }
    }

    // The file or its folder refuses writes (permissions, a read-only mount, a full disk, an I/O
    // error), while the file is there to read: none of this says the file is broken.
    internal static bool IsUnwritable(Exception e, string path) =>
        File.Exists(path) && e is SqliteException { SqliteErrorCode: 8 or 10 or 13 or 14 } // READONLY, IOERR, FULL, CANTOPEN
        || File.Exists(path) && e is UnauthorizedAccessException or IOException;

    private static SqliteSettingsStore? TryOpenReadOnly(string path)
    {
        try { return new SqliteSettingsStore(path, null, readOnly: true); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException) { return null; }
    }

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.ContainsKey(key);
    }

    public override void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Remove(key);
            TryWrite(key, null);
        }
    }

    public override void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            cache.Clear();
            unsaved.Clear();
            if (IsReadOnly) return;
            try
            {
                Execute("DELETE FROM prefs;");
                unsavedDeleteAll = false;
            }
            catch (SqliteException e)
            {
                unsavedDeleteAll = true;
                Log.Error("Settings store: clearing failed, will retry on save: " + e.Message);
            }
        }
    }

    /// <summary>Every write is already on disk; this retries any write that failed (disk full, I/O error).</summary>
    public override void Save()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (IsReadOnly) return;
            if (unsavedDeleteAll)
            {
                try { Execute("DELETE FROM prefs;"); unsavedDeleteAll = false; }
                catch (SqliteException e) { Log.Error("Settings store: save failed: " + e.Message); return; }
            }
            foreach (var key in unsaved.ToArray())
                TryWrite(key, cache.TryGetValue(key, out var entry) ? entry : null);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert?.Dispose();
            delete?.Dispose();
            connection.Dispose();
        }
    }

    protected override void Put(string key, SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            cache[key] = entry;
            TryWrite(key, entry);
        }
    }

    // A failed write keeps the value in the cache for this run and is retried on Save.
    private void TryWrite(string key, SettingsEntry? entry)
    {
        if (upsert is null || delete is null) return;   // read-only: said once when opened
        try
        {
            if (entry is { } e)
            {
                upsert.Parameters[0].Value = key;
                upsert.Parameters[1].Value = (int)e.Kind;
                upsert.Parameters[2].Value = e.Kind switch
                {
                    SettingsEntryKind.Int => (object)(long)e.IntValue,
                    SettingsEntryKind.Float => (double)e.FloatValue,
                    _ => e.StringValue!,
                };
                upsert.ExecuteNonQuery();
            }
            else
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
            }
            unsaved.Remove(key);
        }
        catch (SqliteException ex)
        {
            if (unsaved.Add(key))
                Log.Error("Settings store: writing '" + key + "' failed, will retry on save: " + ex.Message);
        }
    }

    protected override bool TryGet(string key, SettingsEntryKind kind, out SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void CheckIntegrity()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var result = cmd.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException("integrity check: " + (result ?? "no answer"));
    }

    private void LoadAll()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (TryReadEntry(reader, out var entry)) cache[reader.GetString(0)] = entry;
            else SkippedRows++;
        }
        if (SkippedRows > 0) Log.Warn("Settings store: skipped " + SkippedRows + " unreadable entries in " + FilePath);
    }

    private static bool TryReadEntry(SqliteDataReader reader, out SettingsEntry entry)
    {
        entry = default;
        if (reader.IsDBNull(0)) return false;
        object value = reader.GetValue(2);
        switch (reader.GetInt64(1))
        {
            case (long)SettingsEntryKind.Int when value is long l && l is >= int.MinValue and <= int.MaxValue:
                entry = SettingsEntry.OfInt((int)l); return true;
            case (long)SettingsEntryKind.Float when value is double or long:
                entry = SettingsEntry.OfFloat((float)Convert.ToDouble(value, CultureInfo.InvariantCulture)); return true;
            case (long)SettingsEntryKind.String when value is string s:
                entry = SettingsEntry.OfString(s); return true;
            default:
                return false;
        }
    }

    // Only a file that says it is damaged is moved aside: SQLite finds it corrupt or not a database,
    // or it fails the integrity check. A busy, locked, full or failing disk leaves it where it is.
    internal static bool IsUnreadable(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 1 or 11 or 26 } => true, // SQLITE_ERROR (not our tables), SQLITE_CORRUPT, SQLITE_NOTADB
        InvalidDataException or InvalidCastException => true,
        _ => false,
    };

    private static string SetAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".broken-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".broken-" + stamp + "-" + n;
        // The journal files belong to the broken file; a fresh store must not replay them.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        if (File.Exists(path)) File.Move(path, aside);
        return aside;
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        cmd.Prepare();
        return cmd;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
