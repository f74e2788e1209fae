using System.Net;
using VornBlast.Server.Accounts;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>A login reads its account before it takes the write; what happened to the account
/// in between must show in the answer.</summary>
public sealed class LoginTests
{
    [Fact]
    public async Task A_login_overtaken_since_its_read_answers_from_the_account_as_its_write_finds_it()
    {
        await using var b = await Backend.StartAsync();
        var accounts = b.Service<AccountStore>();
        var first = await b.LoginAsync("overtaken");
        var stale = accounts.FindByCustomId("overtaken")!;
        // Another login and a new name land between this login's read and its write.
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        await b.LoginAsync("overtaken");
        Assert.True(await accounts.SetDisplayNameAsync(first.PlayFabId, "Renamed"));
        b.Clock.Advance(TimeSpan.FromMinutes(1));

        var late = (await accounts.LoginAsync("overtaken", true, stale))!;

        Assert.Equal(Stamp.Db(Backend.DefaultStart.AddMinutes(1)), late.PreviousLogin);
        Assert.Equal(("Renamed", false), (late.Player.DisplayName, late.NewlyCreated));

        // Nothing in between: the read's last login is the previous one.
        var current = accounts.FindByCustomId("overtaken")!;
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        var next = (await accounts.LoginAsync("overtaken", false, current))!;
        Assert.Equal((Stamp.Db(Backend.DefaultStart.AddMinutes(2)), "Renamed"), (next.PreviousLogin, next.Player.DisplayName));
        Assert.Equal(Stamp.Db(Backend.DefaultStart.AddMinutes(3)), next.Player.LastLogin);

        // Only a new name in between.
        var before = accounts.FindByCustomId("overtaken")!;
        Assert.True(await accounts.SetDisplayNameAsync(first.PlayFabId, "Again"));
        var named = (await accounts.LoginAsync("overtaken", true, before))!;
        Assert.Equal((Stamp.Db(Backend.DefaultStart.AddMinutes(3)), "Again"), (named.PreviousLogin, named.Player.DisplayName));

        // A registration whose read found nothing, overtaken by the twin that made the account.
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        var twin = (await accounts.LoginAsync("overtaken", true, null))!;
        Assert.Equal((first.PlayFabId, false, Stamp.Db(Backend.DefaultStart.AddMinutes(3))), (twin.Player.Id, twin.NewlyCreated, twin.PreviousLogin));
        Assert.Equal(1, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players")));
        Assert.Equal(Currencies.Stored.Length, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM balances")));
        Assert.Equal(Stamp.Db(Backend.DefaultStart.AddMinutes(4)), accounts.Get(first.PlayFabId)!.LastLogin);
        foreach (var ticket in new[] { late.Ticket, next.Ticket, named.Ticket, twin.Ticket })
            Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, first with { Ticket = ticket })).Status);
    }
}
