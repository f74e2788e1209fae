#if POSTGRES
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>An operator's SQLite file moved to PostgreSQL, checked against its ledger on both sides.</summary>
public sealed class StoreCopyTests
{
    private static async Task<(Backend B, TestPlayer P)> FileWithPlayersAsync()
    {
        var b = await Backend.StartAsync(new() { ["Backend:Store"] = Database.Sqlite });
        var p = await b.LoginAsync("mover");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Mover" }, p);
        await Zbd.LinkAsync(b, p, "mover_zbd");
        await b.GrantAsync(p, "BTC", 120);
        Assert.True((await b.CallAsync(p, "withdraw", new { amount = 20 })).GetProperty("success").GetBoolean());
        var other = await b.LoginAsync("other");
        await b.GrantAsync(other, "ZVO", 9);
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO rtdb(path, json, updated) VALUES('a/b', '{\"x\":1}', 't')"));
        return (b, p);
    }

    [Fact]
    public async Task The_copy_carries_every_row_and_the_service_on_postgres_answers_as_before()
    {
        var (b, p) = await FileWithPlayersAsync();
        await using var _ = b;
        var file = b.DatabasePath;
        var cs = PostgresCluster.NewSchema();
        await b.StopAsync();

        var log = new StringWriter();
        var report = StoreCopy.Copy(file, cs, log);

        Assert.Equal(100, report.TotalByCurrency["BTC"]);
        Assert.Equal(9, report.TotalByCurrency["ZVO"]);
        Assert.Contains(report.Tables, t => t.Table == "ledger" && t.Rows == 3);
        Assert.Contains(report.Tables, t => t.Table == "payouts" && t.Rows == 1);
        await using var pg = await Backend.StartAsync(new() { ["Backend:Store"] = Database.Postgres, ["Backend:ConnectionString"] = cs });
        var again = await pg.LoginAsync("mover");
        Assert.Equal(p.PlayFabId, again.PlayFabId);
        Assert.Equal(100, await pg.BalanceAsync(again, "BTC"));
        // The ledger's ids go on after the copied ones, and its rules hold on the copy.
        await pg.GrantAsync(again, "BTC", 5);
        Assert.Equal(4, pg.Db.Read(c => c.Scalar<long>(null, "SELECT MAX(id) FROM ledger")));
        Assert.Equal("20", (await pg.CallAsync(again, "getsatRedeemed")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task A_file_whose_balance_differs_from_its_ledger_is_not_copied()
    {
        var (b, p) = await FileWithPlayersAsync();
        await using var _ = b;
        var file = b.DatabasePath;
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE balances SET amount = amount + 1 WHERE player_id=$p AND currency='BTC'", ("$p", p.PlayFabId)));
        await b.StopAsync();
        var cs = PostgresCluster.NewSchema();

        var e = Assert.Throws<InvalidOperationException>(() => StoreCopy.Copy(file, cs, TextWriter.Null));

        Assert.Contains($"the BTC balance of {p.PlayFabId} is 101 but its ledger sums to 100", e.Message);
        using var target = Database.Open(Database.Postgres, "", cs);
        Assert.Equal(0, target.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players")));
    }

    [Fact]
    public async Task A_database_that_already_holds_players_is_refused()
    {
        var (b, _) = await FileWithPlayersAsync();
        await using var __ = b;
        var file = b.DatabasePath;
        await b.StopAsync();
        var cs = PostgresCluster.NewSchema();
        StoreCopy.Copy(file, cs, TextWriter.Null);

        var e = Assert.Throws<InvalidOperationException>(() => StoreCopy.Copy(file, cs, TextWriter.Null));
        Assert.Contains("already holds players", e.Message);
    }
}
#endif
