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
        // Payouts as a state machine with an outbox (see Money/PayoutWorker); rows booked before
        // there was a provider to send them to count as paid. provider_payments is the payment
        // stand-ins' own book: one row per payout id, however often it is sent.
        (5,
            """
            ALTER TABLE payouts ADD COLUMN status TEXT NOT NULL DEFAULT 'paid' CHECK(status IN ('requested', 'sent', 'paid', 'failed'));
            ALTER TABLE payouts ADD COLUMN attempts INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE payouts ADD COLUMN updated TEXT;
            ALTER TABLE payouts ADD COLUMN lease_until TEXT;
            ALTER TABLE payouts ADD COLUMN failure TEXT;
            CREATE INDEX IF NOT EXISTS payouts_open ON payouts(status, id) WHERE status IN ('requested', 'sent');
            CREATE TABLE IF NOT EXISTS provider_payments(
                channel TEXT NOT NULL,
                payout_id INTEGER NOT NULL,
                amount INTEGER NOT NULL,
                currency TEXT NOT NULL,
                destination TEXT NOT NULL,
                outcome TEXT NOT NULL CHECK(outcome IN ('paid', 'failed')),
                reason TEXT,
                requests INTEGER NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY(channel, payout_id));
            """,
            """
            ALTER TABLE payouts ADD COLUMN IF NOT EXISTS status TEXT NOT NULL DEFAULT 'paid' CHECK(status IN ('requested', 'sent', 'paid', 'failed'));
            ALTER TABLE payouts ADD COLUMN IF NOT EXISTS attempts BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE payouts ADD COLUMN IF NOT EXISTS updated TEXT;
            ALTER TABLE payouts ADD COLUMN IF NOT EXISTS lease_until TEXT;
            ALTER TABLE payouts ADD COLUMN IF NOT EXISTS failure TEXT;
            CREATE INDEX IF NOT EXISTS payouts_open ON payouts(status, id) WHERE status IN ('requested', 'sent');
            CREATE TABLE IF NOT EXISTS provider_payments(
                channel TEXT NOT NULL,
                payout_id BIGINT NOT NULL,
                amount BIGINT NOT NULL,
                currency TEXT NOT NULL,
                destination TEXT NOT NULL,
                outcome TEXT NOT NULL CHECK(outcome IN ('paid', 'failed')),
                reason TEXT,
                requests BIGINT NOT NULL,
                at TEXT NOT NULL,
                PRIMARY KEY(channel, payout_id));
            """),
        // The server issues each run's start and judges it from its replay; flagged runs and
        // held prizes wait for an operator.
        (6,
            """
            ALTER TABLE level_runs ADD COLUMN seed TEXT;
            ALTER TABLE level_runs ADD COLUMN boosters TEXT;
            ALTER TABLE level_runs ADD COLUMN outcome TEXT;
            ALTER TABLE level_runs ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE level_runs ADD COLUMN judged TEXT;
            ALTER TABLE level_runs ADD COLUMN played_seconds REAL;
            ALTER TABLE level_runs ADD COLUMN refusal TEXT;
            ALTER TABLE level_runs ADD COLUMN flags TEXT;
            CREATE INDEX IF NOT EXISTS level_runs_ended ON level_runs(ended);
            CREATE TABLE IF NOT EXISTS level_run_replays(
                run_id TEXT PRIMARY KEY REFERENCES level_runs(id),
                replay BLOB NOT NULL);
            ALTER TABLE tournament_prizes ADD COLUMN release_after TEXT;
            ALTER TABLE tournament_prizes ADD COLUMN released TEXT;
            ALTER TABLE tournament_prizes ADD COLUMN operator_hold INTEGER NOT NULL DEFAULT 0;
            UPDATE tournament_prizes SET released = at WHERE released IS NULL;
            ALTER TABLE players ADD COLUMN display_name_shape TEXT;
            CREATE INDEX IF NOT EXISTS players_display_name_shape ON players(display_name_shape);
            """,
            """
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS seed TEXT;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS boosters TEXT;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS outcome TEXT;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS verified BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS judged TEXT;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS played_seconds DOUBLE PRECISION;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS refusal TEXT;
            ALTER TABLE level_runs ADD COLUMN IF NOT EXISTS flags TEXT;
            CREATE INDEX IF NOT EXISTS level_runs_ended ON level_runs(ended);
            CREATE TABLE IF NOT EXISTS level_run_replays(
                run_id TEXT PRIMARY KEY REFERENCES level_runs(id),
                replay BYTEA NOT NULL);
            ALTER TABLE tournament_prizes ADD COLUMN IF NOT EXISTS release_after TEXT;
            ALTER TABLE tournament_prizes ADD COLUMN IF NOT EXISTS released TEXT;
            ALTER TABLE tournament_prizes ADD COLUMN IF NOT EXISTS operator_hold BIGINT NOT NULL DEFAULT 0;
            UPDATE tournament_prizes SET released = at WHERE released IS NULL;
            ALTER TABLE players ADD COLUMN IF NOT EXISTS display_name_shape TEXT;
            CREATE INDEX IF NOT EXISTS players_display_name_shape ON players(display_name_shape);
            """),
        // a gamer tag's first sign-in at the ZEBEDEE stand-in: its account is made when the code is exchanged
        (7,
            """
            CREATE TABLE IF NOT EXISTS zbd_signups(
                code_hash BLOB PRIMARY KEY,
                client_id TEXT NOT NULL,
                redirect_uri TEXT NOT NULL,
                challenge TEXT NOT NULL,
                gamertag TEXT NOT NULL,
                email TEXT NOT NULL,
                expires TEXT NOT NULL,
                used INTEGER NOT NULL DEFAULT 0);
            """,
            """
            CREATE TABLE IF NOT EXISTS zbd_signups(
                code_hash BYTEA PRIMARY KEY,
                client_id TEXT NOT NULL,
                redirect_uri TEXT NOT NULL,
                challenge TEXT NOT NULL,
                gamertag TEXT NOT NULL,
                email TEXT NOT NULL,
                expires TEXT NOT NULL,
                used BIGINT NOT NULL DEFAULT 0);
            """),
    ];

    /// <summary>The version this build writes.</summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>The key of the advisory lock an upgrading instance holds on PostgreSQL.</summary>
    private const long UpgradeLock = 7351902;

    /// <summary>How long one upgrade statement may wait for a table lock. Live writers queue
    /// behind a waiting DDL statement, so a short wait that gives up and tries again later
    /// costs them far less than a long one.</summary>
    public static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Reads the stored version first and refuses a newer one before anything is
    /// written; a current one needs nothing more (no DDL, no lock). Otherwise runs the base and
    /// every missing step in one transaction. <paramref name="beforeFirstChange"/> runs once
    /// the version is known to need an upgrade (SQLite switches to WAL there). On PostgreSQL
    /// use <see cref="UpgradeShared"/>, which also waits for other instances.</summary>
    public static void Upgrade(DbConnection c, Action? beforeFirstChange)
    {
        var pg = c.IsPostgres();
        var found = StoredVersion(c, pg);
        if (found > Latest)
            throw new SchemaTooNewException(found, Latest);
        if (found == Latest) return;
        beforeFirstChange?.Invoke();
        using var tx = c.BeginTransaction();
        Apply(c, tx, pg, StoredVersion(c, pg, tx));
        tx.Commit();
    }

    /// <summary>
    /// The upgrade on a database that other instances may be using right now. The version is
    /// read without a lock; a current one ends it there. An upgrade takes the advisory lock
    /// first (without waiting: a held lock means another instance is upgrading) and gives each
    /// statement <see cref="LockTimeout"/> to get its table locks; a lock timeout, deadlock or
    /// unreachable database rolls everything back and tries again after a growing pause, saying
    /// so in the log, until <paramref name="patience"/> runs out.
    /// </summary>
    /// <returns>The version found at the start.</returns>
    public static int UpgradeShared(Func<DbConnection> open, ILogger? log, TimeSpan patience, TimeSpan? lockTimeout = null, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        var lockMs = (long)(lockTimeout ?? LockTimeout).TotalMilliseconds;
        var giveUp = clock.GetUtcNow() + patience;
        for (var attempt = 1; ; attempt++)
        {
            string waitingFor;
            try
            {
                using var c = open();
                var found = StoredVersion(c, true);
                if (found > Latest) throw new SchemaTooNewException(found, Latest);
                if (found == Latest)
                {
                    if (attempt > 1) log?.LogInformation("The database's schema is at version {Version}; starting.", found);
                    return found;
                }
                using var tx = c.BeginTransaction();
                c.Exec(tx, "SET LOCAL lock_timeout = " + lockMs.ToString(CultureInfo.InvariantCulture));
                if (c.Scalar<bool>(tx, "SELECT pg_try_advisory_xact_lock($k)", ("$k", UpgradeLock)))
                {
                    var locked = StoredVersion(c, true, tx);
                    Apply(c, tx, true, locked);
                    tx.Commit();
                    if (locked < Latest) log?.LogInformation("Schema upgraded from version {From} to {To}.", locked, Latest);
                    return found;
                }
                tx.Rollback();
                waitingFor = "another instance is upgrading the schema";
            }
            catch (Npgsql.PostgresException e) when (e.SqlState is "55P03" or "40P01" or "40001")
            {
                waitingFor = $"the schema upgrade could not take its table locks yet ({e.SqlState}: {e.MessageText})";
            }
            catch (Exception e) when (e is not SchemaTooNewException && StoreOutage.Classify(e) == OutageKind.Unavailable)
            {
                waitingFor = "the database is not reachable: " + StoreHealth.OneLine(e);
            }
            var pause = TimeSpan.FromMilliseconds(Math.Min(10_000, 250 << Math.Min(attempt - 1, 6)) * (0.5 + Random.Shared.NextDouble() / 2));
            if (clock.GetUtcNow() + pause > giveUp)
                throw new StoreWaitTimeoutException($"Gave up after {patience.TotalSeconds:0} s: {waitingFor}.");
            log?.LogWarning("Waiting to start: {Reason}; trying again in {Seconds:0.0} s (attempt {Attempt}).", waitingFor, pause.TotalSeconds, attempt);
            Thread.Sleep(pause);
        }
    }

    private static void Apply(DbConnection c, DbTransaction tx, bool pg, int found)
    {
        if (found > Latest) throw new SchemaTooNewException(found, Latest);
        if (found == Latest) return;
        c.Exec(tx, pg ? PostgresSql : Sql);
        foreach (var step in Steps)
            if (step.Version > found) c.Exec(tx, pg ? step.Postgres : step.Sqlite);
        c.Exec(tx, "INSERT INTO meta(key, value) VALUES('schema_version', $v) ON CONFLICT(key) DO UPDATE SET value=$v",
            ("$v", Latest.ToString(CultureInfo.InvariantCulture)));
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

/// <summary>A starting instance waited as long as it may for its database or for another
/// instance's upgrade.</summary>
public sealed class StoreWaitTimeoutException(string message) : TimeoutException(message);

/// <summary>A database written by a newer build: this one must not touch it.</summary>
public sealed class SchemaTooNewException(int found, int supported)
    : InvalidOperationException($"The database has schema version {found}, newer than this service understands ({supported}). " +
        "It was left untouched: run the newer service, or restore a backup made for this version.")
{
    public int Found { get; } = found;
    public int Supported { get; } = supported;
}
