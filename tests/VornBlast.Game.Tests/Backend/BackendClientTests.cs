/*
 * Checks the static way into the backend: BackendClient.Configure sets up the client behind
 * PlayFabClientAPI and the CloudScript instance, and Reset takes it away. Since tests reach this
 * state through static members, Dispose clears it after each one.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

public sealed class BackendClientTests : IDisposable
{
    // the backend client is a game's: this host stands for the game
    readonly HeadlessHost game = new HeadlessHost().MadeCurrent();

    public void Dispose() => BackendClient.Reset();

    [Fact]
    public void An_unconfigured_backend_reports_an_error_instead_of_throwing()
    {
        BackendClient.Reset();
        PlayFabError? error = null;
        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => Assert.Fail("no client"), e => error = e);
        // No Tick comes before this line: with no client to queue the callback, the error has to
        // arrive before the call returns.
        Assert.Equal(PlayFabError.InvalidConfiguration, error!.Error);
        Assert.False(PlayFabClientAPI.IsClientLoggedIn());
    }

    [Fact]
    public void The_static_facade_and_the_cloud_contract_share_one_login()
    {
        // Takes over from the field's host as the current one. Configure gets this host's main
        // thread, so Settle must pump this host too.
        var host = new HeadlessHost().MadeCurrent();
        var transport = RecordingTransport.Scripted(r => r.Operation == "LoginWithCustomID" ? Answers.Login("tk-1") : Answers.Cloud("getPoints", "null"));
        var cloud = BackendClient.Configure(transport, host.MainThread, new PlayFabSettings { TitleId = "AB1", BaseUrl = new Uri("http://127.0.0.1:9") },
            new MemorySettingsStore(), TimeProvider.System);

        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, null, null);
        Pump.Settle(host, PlayFabClientAPI.Client!);
        Assert.Same(cloud, CloudScript.instance);
        CloudScript.instance!.GetPoints();
        Pump.Settle(host, PlayFabClientAPI.Client!);

        Assert.Equal("""{"TitleId":"AB1","CustomId":"d"}""", transport.Requests[0].Body);
        // Request 0 is the login and request 1 is getPoints, which must carry the ticket that
        // login returned.
        Assert.Equal("tk-1", transport.Requests[1].Headers["X-Authorization"]);
    }
}
