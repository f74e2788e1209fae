using VornBlast.Engine;

namespace VornBlast.Game.Rewards;

/// <summary>The maker's wallet settings and the panels' colours, placed on a parent of the
/// withdraw and install panels. Addresses default to the configured reward settings.</summary>
public sealed class ZuvoWalletManager : Component
{
    public GameObject? CryptoWalletPanel;
    /// <summary>The wallet service's address (the desktop's stand-in: {backend}/wallet).</summary>
    public string ZuvoUrl = "";
    public string ClientId = "";
    /// <summary>Where the wallet-service login returns to.</summary>
    public string AppName = "";
    public Color BGColor = Color.white;
    public Color OneColor = Color.white;
    public Color BtnOuterColor = Color.white;
    public Color BtnCenterColor = Color.white;
    public Color PanelTitleTextColor = Color.white;
    public Color PanelBodyTextColor = Color.white;
    public Color ButtonTextColor = Color.white;
    public bool PanelBold = true;
    public bool ButtonBold = true;

    public override void Awake()
    {
        var s = RewardServices.settings;
        if (ZuvoUrl.Length == 0) ZuvoUrl = s.walletServiceUrl;
        if (ClientId.Length == 0) ClientId = s.walletApiKey;
        if (AppName.Length == 0) AppName = RewardServices.RedirectAddress(s.walletRedirectPath);
    }
}
