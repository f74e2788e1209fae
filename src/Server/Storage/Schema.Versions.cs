using System.Data.Common;
using System.Globalization;

namespace VornBlast.Server.Storage;

internal static partial class Schema
{
    /// <summary>Numbered changes after the base (version 1), each for both stores. Append
    /// only: a step that has shipped is never edited.</summary>
    private static readonly (int Version, string Sqlite, string Postgres)[] Steps =
    [
        (2,
            """
            CREATE TABLE IF NOT EXISTS rate_windows(
                key TEXT PRIMARY KEY,
                started INTEGER NOT NULL,
                count INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS rate_windows_started ON rate_windows(started);
            """,
            """
            CREATE TABLE IF NOT EXISTS rate_windows(
                key TEXT PRIMARY KEY,
                started BIGINT NOT NULL,
                count BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS rate_windows_started ON rate_windows(started);
            """),
        // The answer of each call sent with a request id, written with the change it made.
        (3,
            """
            CREATE TABLE IF NOT EXISTS request_ids(
                player_id TEXT NOT NULL REFERENCES players(id),
                request_id TEXT NOT NULL,
                function TEXT NOT NULL,
                fingerprint TEXT NOT NULL,
                answer TEXT NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY(player_id, request_id));
            CREATE INDEX IF NOT EXISTS request_ids_at ON request_ids(at);
            """,
            """
            CREATE TABLE IF NOT EXISTS request_ids(
                player_id TEXT NOT NULL REFERENCES players(id),
                request_id TEXT NOT NULL,
                function TEXT NOT NULL,
                fingerprint TEXT NOT NULL,
                answer TEXT NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY(player_id, request_id));
            CREATE INDEX IF NOT EXISTS request_ids_at ON request_ids(at);
            """),
        (4, OperatorTables.Sqlite, OperatorTables.Postgres),
    ];

    /// <summary>The version this build writes.</summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>Reads the stored version first and refuses a newer one before anything is
    /// written; otherwise runs the base and every missing step in one transaction.
    /// <paramref name="beforeFirstChange"/> runs once the version is known to be acceptable
    /// (SQLite switches to WAL there).</summary>
    public static void Upgrade(DbConnection c, Action? beforeFirstChange)
    {
        var pg = c.IsPostgres();
        var found = StoredVersion(c, pg);
        if (found > Latest)
            throw new SchemaTooNewException(found, Latest);
        beforeFirstChange?.Invoke();
        using var tx = c.BeginTransaction();
        // Two instances starting at once on one database: the second waits, then finds it done.
        if (pg) c.Exec(tx, "SELECT pg_advisory_xact_lock(7351902)");
        found = StoredVersion(c, pg, tx);
        if (found > Latest) throw new SchemaTooNewException(found, Latest);
        c.Exec(tx, pg ? PostgresSql : Sql);
        foreach (var step in Steps)
            if (step.Version > found) c.Exec(tx, pg ? step.Postgres : step.Sqlite);
        c.Exec(tx, "INSERT INTO meta(key, value) VALUES('schema_version', $v) ON CONFLICT(key) DO UPDATE SET value=$v",
            ("$v", Latest.ToString(CultureInfo.InvariantCulture)));
        tx.Commit();
    }

    /// <summary>0 for an empty database; 1 for one made before versions were kept.</summary>
    public static int StoredVersion(DbConnection c, bool pg, DbTransaction? tx = null)
    {
        var hasMeta = pg
            ? c.Scalar<long>(tx, "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'meta'") > 0
            : c.Scalar<long>(tx, "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name='meta'") > 0;
        if (!hasMeta) return 0;
        var v = c.Scalar<string>(tx, "SELECT value FROM meta WHERE key='schema_version'");
        if (v is null) return 1;
        return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new InvalidOperationException($"The database's schema_version '{v}' is not a number; refusing to start.");
    }
}

/// <summary>A database written by a newer build: this one must not touch it.</summary>
public sealed class SchemaTooNewException(int found, int supported)
    : InvalidOperationException($"The database has schema version {found}, newer than this service understands ({supported}). " +
        "It was left untouched: run the newer service, or restore a backup made for this version.")
{
    public int Found { get; } = found;
    public int Supported { get; } = supported;
}
