using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.Tests.Rewards;
using VornBlast.Server;
using VornBlast.Server.Storage;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>The login through lost answers, and a game left running past its session's life.</summary>
public sealed class SessionTests
{
    public static TheoryData<Fault> Faults => new() { Fault.DropBefore, Fault.DropAfter, Fault.CutMidAnswer, Fault.Delay2s };

    /// <summary>The silent login at start: a lost answer is retried by the login's own schedule
    /// and lands on the one account of the installation; the offline notice says why it waited.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task The_first_login_survives_a_lost_answer_and_makes_one_account(Fault fault)
    {
        CommonStatics.Reset();
        var dbPath = TempDatabase.NewPath("login-fault");
        await using var backend = await EmbeddedBackend.StartAsync(dbPath, null);
        using var http = new HttpClientTransport();
        var faults = new FaultTransport(http);
        faults.Arm("LoginWithCustomID", null, fault);
        try
        {
            var game = new GameInstall(faults, backend.BaseUrl, backend.TitleId);
            game.Launch();
            game.Until(() => game.Controller.session.isLoggedIn, "the login");
            game.Settle();

            Assert.Equal(1, faults.Spoiled);
            var db = backend.Services.GetService(typeof(Database)) as Database;
            Assert.Equal(1, db!.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players WHERE custom_id=$c", ("$c", game.installationId))));
            // a lost answer took the game offline for a moment and it said so; a slow one did not
            Assert.Equal(fault != Fault.Delay2s, game.Controller.session.offlineNoticeShown);
            Assert.Equal(0f, game.store.GetFloat(CryptoSymbol.BTC, -1));
        }
        finally
        {
            BackendClient.Reset();
            ShellServices.Reset();
            CommonStatics.Reset();
            TempDatabase.Delete(dbPath);
        }
    }

    /// <summary>25 hours after the login the ticket has run out; the next calls log in once
    /// more with the installation's identity and go through.</summary>
    [Fact]
    public async Task A_game_left_running_past_its_session_keeps_working()
    {
        await using var rig = await RewardRig.StartAsync(settings: new Dictionary<string, string?> { ["Rewards:PayoutHoldLevelWins"] = "0" });
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("long-runner");
        await rig.HoldSpinAsync(50);
        rig.Host.MakeCurrent();
        using var log = Log.Capture();

        rig.ServerClock.Advance(TimeSpan.FromHours(25));
        var spin = rig.Call("DrawWheelSpin");
        var claim = rig.Call("UpdateBalance", new { amount = 50, type = "SPIN WHEEL", symbol = "BTC", spinId = spin.GetProperty("spin").GetProperty("spinId").GetString() });
        rig.Cloud.GetBalance(CryptoSymbol.BTC);
        rig.Settle();
        var points = rig.Call("getPoints");

        Assert.True(claim.GetProperty("success").GetBoolean(), claim.ToString());
        Assert.Equal("50", points.GetProperty("data").GetString());
        Assert.Equal(50f, rig.Store.GetFloat(CryptoSymbol.BTC));
        Assert.Single(log.Lines, l => l == "The session ran out; logged in again.");
        Assert.Equal(me, rig.Client.PlayFabId);
        // the new ticket serves a day again
        rig.ServerClock.Advance(TimeSpan.FromHours(23));
        Assert.Equal("50", rig.Call("getPoints").GetProperty("data").GetString());
        Assert.Single(log.Lines, l => l == "The session ran out; logged in again.");
    }
}
