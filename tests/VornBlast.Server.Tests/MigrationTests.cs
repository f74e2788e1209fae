using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The schema's version at start: older ones are upgraded with their data, newer
/// ones refused untouched.</summary>
public sealed class MigrationTests
{
    private static bool HasTable(Database db, string table) => db.Read(c => c.IsPostgres()
        ? c.Scalar<long>(null, "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = $t", ("$t", table))
        : c.Scalar<long>(null, "SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name=$t", ("$t", table))) > 0;

    private static string Version(Database db) => db.Read(c => c.Scalar<string>(null, "SELECT value FROM meta WHERE key='schema_version'"))!;

    [Fact]
    public async Task A_database_from_before_versions_is_upgraded_and_keeps_its_data()
    {
        using var store = TestStore.Create();
        var db = store.Db;
        // What an older build left: the base tables, no version, no later tables.
        await db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "DROP TABLE rate_windows");
            // and none of the columns later steps add to base tables
            c.Exec(tx, "DROP TABLE level_run_replays");
            c.Exec(tx, "DROP INDEX level_runs_ended");
            foreach (var column in new[] { "seed", "boosters", "outcome", "verified", "judged", "played_seconds", "refusal", "flags" })
                c.Exec(tx, "ALTER TABLE level_runs DROP COLUMN " + column);
            foreach (var column in new[] { "release_after", "released", "operator_hold" })
                c.Exec(tx, "ALTER TABLE tournament_prizes DROP COLUMN " + column);
            c.Exec(tx, "DROP INDEX players_display_name_shape");
            c.Exec(tx, "ALTER TABLE players DROP COLUMN display_name_shape");
            // the payout states came later too
            c.Exec(tx, "DROP INDEX payouts_open");
            foreach (var column in new[] { "status", "attempts", "updated", "lease_until", "failure" })
                c.Exec(tx, $"ALTER TABLE payouts DROP COLUMN {column}");
            c.Exec(tx, "DELETE FROM meta WHERE key='schema_version'");
            c.Exec(tx, "INSERT INTO players(id, custom_id, created) VALUES('OLD', 'old', 't')");
            c.Exec(tx, "INSERT INTO balances(player_id, currency, amount) VALUES('OLD', 'BTC', 7)");
        });
        Assert.False(HasTable(db, "rate_windows"));

        db.Migrate();
        db.Migrate(); // a second start finds nothing to do

        Assert.True(HasTable(db, "rate_windows"));
        Assert.Equal(0, db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM payouts WHERE status <> 'paid'")));
        Assert.Equal(Schema.Latest.ToString(), Version(db));
        Assert.Equal(7, db.Read(c => c.Scalar<long>(null, "SELECT amount FROM balances WHERE player_id='OLD'")));
    }

    [Fact]
    public async Task A_database_of_a_newer_version_is_refused_and_left_untouched()
    {
        using var store = TestStore.Create();
        var db = store.Db;
        var newer = (Schema.Latest + 1).ToString();
        await db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "UPDATE meta SET value=$v WHERE key='schema_version'", ("$v", newer));
            c.Exec(tx, "DROP TABLE rate_windows"); // would come back if the base ran
        });
        var before = Fingerprint(db);

        var e = Assert.Throws<SchemaTooNewException>(() => db.Migrate());

        Assert.Contains($"schema version {newer}, newer than this service", e.Message);
        Assert.Contains("left untouched", e.Message);
        Assert.Equal(before, Fingerprint(db));
        Assert.False(HasTable(db, "rate_windows"));
        Assert.Equal(newer, Version(db));
    }

    [Fact]
    public async Task The_service_does_not_start_on_a_newer_database()
    {
        await using var b = await Backend.StartAsync();
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE meta SET value='999' WHERE key='schema_version'"));

        var e = await Assert.ThrowsAsync<SchemaTooNewException>(async () =>
            await EmbeddedBackend.StartAsync(b.DatabasePath, b.Settings.ToDictionary(), null, CancellationToken.None));
        Assert.Equal(999, e.Found);
    }

    [Fact]
    public async Task A_current_schema_is_opened_without_waiting_for_any_table_lock()
    {
        using var store = TestStore.Create();
        // Another connection holds the write lock (SQLite) or the busiest tables (PostgreSQL),
        // as live writers of a running instance do; DDL at start would wait behind it.
        using var holder = Hold(store);

        var lines = new List<string>();
        var migrating = Task.Run(() => store.Db.Migrate(new ListLogger(lines), TimeSpan.FromSeconds(20)));
        await migrating.WaitAsync(TimeSpan.FromSeconds(15));

        Assert.Empty(lines);
    }

    private static IDisposable Hold(TestStore store)
    {
        if (store.ConnectionString is { } cs)
        {
            var pg = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(cs) { Pooling = false }.ConnectionString);
            pg.Open();
            var tx = pg.BeginTransaction();
            pg.Exec(tx, "LOCK TABLE ledger, level_runs, players, balances IN ACCESS EXCLUSIVE MODE");
            return pg;
        }
        var file = store.Db.Path;
        var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=false");
        c.Open();
        c.Exec(null, "BEGIN IMMEDIATE");
        return c;
    }

#if POSTGRES
    public static TheoryData<string, string, string> Holders => new()
    {
        // what another session holds, what that looks like to a starting instance, the reason it gives
        { "a live writer's lock on the ledger", "BEGIN; LOCK TABLE ledger IN ROW EXCLUSIVE MODE", "could not take its table locks yet" },
        { "another instance's upgrade", "SELECT pg_advisory_lock(7351902)", "another instance is upgrading the schema" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public async Task An_upgrade_that_cannot_proceed_waits_says_why_and_finishes_once_it_can(string what, string hold, string reason)
    {
        using var store = TestStore.Create();
        // An older schema: the last step's table missing, its version gone.
        await store.Db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "DROP TABLE rate_windows");
            c.Exec(tx, "DELETE FROM meta WHERE key='schema_version'");
        });
        // Unpooled: closing it must end its session, and with it a session lock.
        var holder = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(store.ConnectionString) { Pooling = false }.ConnectionString);
        holder.Open();
        foreach (var sql in hold.Split("; ")) holder.Exec(null, sql);
        var source = Npgsql.NpgsqlDataSource.Create(store.ConnectionString!);
        var lines = new List<string>();

        var upgrading = Task.Run(() => Schema.UpgradeShared(() => source.OpenConnection(), new ListLogger(lines), TimeSpan.FromMinutes(2), TimeSpan.FromMilliseconds(200)));
        for (var waited = 0; waited < 30_000 && !Said(lines, reason); waited += 20) await Task.Delay(20);
        Assert.True(Said(lines, reason), $"{what}: nothing said; log: {string.Join(" | ", Snapshot(lines))}");
        Assert.False(upgrading.IsCompleted, $"{what}: the upgrade did not wait");

        holder.Dispose(); // the writer commits, or the other instance is done
        await upgrading.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(Schema.Latest.ToString(), Version(store.Db));
        Assert.True(HasTable(store.Db, "rate_windows"));
        Assert.All(Snapshot(lines), l => Assert.DoesNotContain("   at ", l));
        await source.DisposeAsync();
    }

    private static bool Said(List<string> lines, string reason) => Snapshot(lines).Any(l => l.StartsWith("Waiting to start", StringComparison.Ordinal) && l.Contains(reason));
#endif

    private static List<string> Snapshot(List<string> lines)
    {
        lock (lines) return [.. lines];
    }

    private sealed class ListLogger(List<string> lines) : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines) lines.Add(formatter(state, exception) + (exception is null ? "" : "\n" + exception));
        }
    }

    /// <summary>Every table's rows as text, in order (the SQLite file's bytes would change with a
    /// background checkpoint that copies the log in, without any row changing).</summary>
    private static string Fingerprint(Database db) => db.Read(c =>
    {
        var tables = c.IsPostgres()
            ? c.Query(null, "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() ORDER BY 1", r => r.GetString(0))
            : c.Query(null, "SELECT name FROM sqlite_master WHERE type='table' ORDER BY 1", r => r.GetString(0));
        return string.Join("|", tables.Select(t => t + ":" + string.Join(",", c.Query(null, $"SELECT * FROM \"{t}\"",
            r => string.Join(";", Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "∅" : Convert.ToString(r.GetValue(i) is byte[] b ? Convert.ToHexString(b) : r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)))).Order())));
    });
}
