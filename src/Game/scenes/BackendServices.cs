using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;
using VornBlast.Game.Rewards.Share;

namespace VornBlast.Game.Scenes;

/// <summary>
/// The persistent backend object: the login and profile controller, the wallet balance
/// component, the ZEBEDEE login and the remote configuration. Scene builds call <see cref="Spawn"/>; the first object survives every scene
/// change, and a later one destroys itself (the controller's singleton rule).
/// </summary>
public static class BackendServices
{
    public const string NAME = "PlayfabBackend";

    public static readonly Template template = new(NAME, go =>
    {
        var controller = go.AddComponent<PlayfabGameController>();
        if (!go.IsAlive) return;
        controller.session.onLoginAnswer += ReferralForm.OnLogin;
        go.AddComponent<WalletWithdraw>();
        go.AddComponent<ZBDLoginController>();
        go.AddComponent<ConfigController>(c =>
        {
            c.http = BackendClient.http;
            c.rootUrl = DeviceServices.services.gameConfig?.AbsoluteUri ?? "";
        });
    });

    /// <summary>The live backend object of <paramref name="host"/>, or a new one.</summary>
    public static GameObject Spawn(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (PlayfabGameController.Instance is { IsAlive: true } live && live.Host == host) return live.gameObject;
        return host.Instantiate(template);
    }
}
