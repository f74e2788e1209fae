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

        var e = Assert.Throws<SchemaTooNewException>(db.Migrate);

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
