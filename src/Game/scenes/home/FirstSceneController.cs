using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Scenes.Home;

/// <summary>
/// The home screen's Zuvo and coin figures: hands the wallet component the Zuvo label
/// ("ZuvoTextDisplay"), which it rewrites when a balance arrives, and writes the stored coin
/// total ("TotalCoins") every frame.
/// </summary>
public sealed class FirstSceneController : Component
{
    public const string ZUVO_TEXT_DISPLAY = "ZuvoTextDisplay";

    public static FirstSceneController? instance { get => HostSlot<FirstSceneController>.Value; private set => HostSlot<FirstSceneController>.Value = value; }

    public Text? CoinsText { get; set; }

    public override void Awake()
    {
        instance = this;
        // the window already runs at 60 frames a second; the preferences go encrypted
        CPrefs.useRijndael(true);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        var label = Host.Find(ZUVO_TEXT_DISPLAY);
        if (WalletWithdraw.Instance is { IsAlive: true } wallet) wallet.zuvoText = label;
        if (label?.GetComponent<Text>() is { } text) text.text = CloudScript.Format(CPrefs.Store.GetFloat(CryptoSymbol.ZVO));
        ShowCoins();
    }

    public override void Update() => ShowCoins();

    int shownCoins = -1;

    void ShowCoins()
    {
        int coins = CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0);
        if (CoinsText == null || coins == shownCoins) return;
        shownCoins = coins;
        CoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void FollowPanel() => Show(PlayfabGameController.Instance?.panels.home.FollowPanel);

    static void Show(GameObject? panel)
    {
        if (panel is { IsAlive: true }) panel.SetActive(true);
    }
}
