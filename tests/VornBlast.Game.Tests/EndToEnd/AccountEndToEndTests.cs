using VornBlast.Server;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// The account from first start to a credited win, against the real backend on loopback:
/// silent login, the name panel, a won level paying one Zuvo read back from the server,
/// a second installation refused the same name, and the wallet information panel's limit.
/// </summary>
public sealed class AccountEndToEndTests : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("e2e");
    /// <summary>
    /// Stands still at this start time until the first Launch gives it a host to follow.
    /// </summary>
    readonly HostClock serverClock = new(DateTimeOffset.UtcNow);
    readonly HttpClientTransport http = new();
    EmbeddedBackend backend = null!;

    public async Task InitializeAsync()
    {
        CommonStatics.Reset();
        backend = await EmbeddedBackend.StartAsync(dbPath, null, serverClock, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        http.Dispose();
        // Nothing to reset: each install's host is its own and ends with the test (resetting the
        // host an await left current would reset another test's game).
        TempDatabase.Delete(dbPath);
    }

    GameInstall Install() => new(http, backend.BaseUrl, backend.TitleId);

    /// <summary>
    /// Launch runs first and ticks the new host once; Follow then sets the offset so server time
    /// carries on from where it stood. Without Follow the server would stay on the previous host,
    /// whose frames have stopped.
    /// </summary>
    void Launch(GameInstall install) => serverClock.Follow(install.Launch());

    [Fact]
    public void A_fresh_install_names_itself_wins_level_1_and_sees_one_zuvo_more_from_the_server()
    {
        var a = Install();
        Launch(a);
        a.Until(() => a.Shown(AccountPanels.NAME_PANEL), "the name panel");
        Assert.True(a.Controller.session.isLoggedIn);
        a.TypeName("Marble_Ace");
        a.host.ClickButton("ButtonSetName");
        a.Until(() => a.Shown(AccountPanels.INFO_PANEL), "the wallet information panel");
        Assert.False(a.Shown(AccountPanels.NAME_PANEL));
        a.host.ClickButton("ButtonInfoOk");
        a.host.ClickButton("ButtonClose" + SharePanels.REDEEM); // not invited by anyone
        a.Settle();
        Assert.Equal("0", a.TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY));

        a.host.ClickButton("ButtonPlay");
        a.Until(() => a.host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, "the map");
        a.host.RunFor(0.5f);
        var won = a.WinLevel1();
        a.Until(() => won.zuvoOutcome != null, "the Zuvo credit's answer");
        Assert.True(won.zuvoOutcome!.credited, won.zuvoOutcome.message);
        Assert.True(won.zuvoCredited!.activeInHierarchy);
        a.Settle();

        a.host.ClickButton("ButtonMenu");
        a.Until(() => a.host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, "the map");
        a.host.Scenes.LoadScene(GameApp.HOME_SCENE);
        a.host.Tick(2);
        Assert.Equal("1", a.TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY));
        Assert.Equal("Hi, Marble_Ace!", a.TextOf("PlayerName"));

        // a second installation asking for the same name, in other letter case
        string accountA = PlayFabClientAPI.Client!.PlayFabId!;
        var b = Install();
        Launch(b);
        b.Until(() => b.Shown(AccountPanels.NAME_PANEL), "the second install's name panel");
        Assert.NotEqual(accountA, PlayFabClientAPI.Client!.PlayFabId);
        b.TypeName("marble_ace");
        b.host.ClickButton("ButtonSetName");
        b.Until(() => b.TextOf(AccountPanels.NAME_NOTICE).Length > 0, "the name notice");
        Assert.Equal(NameRules.TAKEN, b.TextOf(AccountPanels.NAME_NOTICE));
        Assert.True(b.Shown(AccountPanels.NAME_PANEL));

        // the first installation again: named, the information panel once more, then never
        Launch(a);
        a.Until(() => a.Controller.profile.displayName != null, "the profile");
        a.Settle();
        Assert.True(a.Shown(AccountPanels.INFO_PANEL));
        Assert.False(a.Shown(AccountPanels.NAME_PANEL));
        Assert.Equal(accountA, PlayFabClientAPI.Client!.PlayFabId);
        Launch(a);
        a.Until(() => a.Controller.profile.displayName != null, "the profile");
        a.Settle();
        Assert.False(a.Shown(AccountPanels.INFO_PANEL));
        Assert.Equal(2, a.store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));
        Assert.Equal("1", a.TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY));
    }
}
