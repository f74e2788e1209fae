using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Backend;

// The home screen's panels. They belong to the home scene and die with it; every home scene
// build registers its own (RegisterPanels), and a panel asked for while none was registered
// (the profile answered during a level) opens with the next home screen.
public sealed partial class PlayfabGameController
{
    /// <summary>How many times the wallet information panel has been shown (plain integer).</summary>
    public const string ZUVO_WALLET_TUTORIAL = "zuvoWalletTutorial";

    public const string WITHDRAW_COMING = "Withdrawals are coming soon.";
    public const string WHEEL_COMING = "The fortune wheel is coming soon.";
    public const string SHARE_COMING = "Sharing is coming soon.";
    public const string LEADERBOARD_COMING = "Leaderboards are coming soon.";
    public const string WALLET_STORE_MISSING = "The wallet app's store page is not available.";

    /// <summary>The login status line (the loading state).</summary>
    public GameObject? loadingCanvas { get; set; }
    public GameObject? UserNamePanel { get; set; }
    public InputField? UserNameField { get; set; }
    public Text? UserNoticeText { get; set; }
    public GameObject? ReferralPanel { get; set; }
    public GameObject? InfoPanel { get; set; }
    public GameObject? WithdrawPanel { get; set; }
    public GameObject? SharePanel { get; set; }
    public GameObject? LuckyWheelPanel { get; set; }
    public GameObject? LeaderboardPanel { get; set; }
    public GameObject? ReferralCodePanel { get; set; }
    public GameObject? FollowPanel { get; set; }

    bool wantNamePanel, wantInfoPanel;

    /// <summary>A home screen was built: its panels replace the last one's, and what waited for them opens.</summary>
    public void RegisterPanels(HomePanels panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        loadingCanvas = panels.loadingCanvas;
        UserNamePanel = panels.UserNamePanel;
        UserNameField = panels.UserNameField;
        UserNoticeText = panels.UserNoticeText;
        ReferralPanel = panels.ReferralPanel;
        InfoPanel = panels.InfoPanel;
        WithdrawPanel = panels.WithdrawPanel;
        SharePanel = panels.SharePanel;
        LuckyWheelPanel = panels.LuckyWheelPanel;
        LeaderboardPanel = panels.LeaderboardPanel;
        ReferralCodePanel = panels.ReferralCodePanel;
        FollowPanel = panels.FollowPanel;
        ShowStatus();
        if (wantNamePanel) ShowNamePanel();
        if (wantInfoPanel) ShowInfoPanel();
    }

    /// <summary>The wallet information panel, at most twice per installation.</summary>
    public void ActivateInfoPanel()
    {
        var store = CPrefs.Store;
        int shown = store.GetInt(ZUVO_WALLET_TUTORIAL, 0);
        if (shown > 1) return;
        store.SetInt(ZUVO_WALLET_TUTORIAL, shown + 1);
        store.Save();
        ShowInfoPanel();
    }

    void ShowInfoPanel()
    {
        if (InfoPanel is { IsAlive: true } panel)
        {
            wantInfoPanel = false;
            ModalPanel.Open(panel);
        }
        else wantInfoPanel = true;
    }

    /// <summary>Asks whether a new day began; a day change clears the redeemed-today count.</summary>
    public void CheckHasDayPassed() => CloudScript.instance?.HasDayPassed(() => satsRedeemed = 0);

    public void OpenWithdrawPanel() => Open(WithdrawPanel, WITHDRAW_COMING);
    public void OpenSharePanel() => Open(SharePanel, SHARE_COMING);
    public void OpenLuckyWheelPanel() => Open(LuckyWheelPanel, WHEEL_COMING);
    public void OpenLeaderboardPanel() => Open(LeaderboardPanel, LEADERBOARD_COMING);

    // Openers only show their panel; the panels close themselves. A feature whose screen is
    // not built yet (FeaturePanels) says so. Opening an online feature retries a failed login.
    void Open(GameObject? panel, string coming)
    {
        EnsureOnline();
        if (panel is { IsAlive: true }) panel.SetActive(true);
        else Toast.ShowMessage(coming);
    }

    public void OpenWalletAppOnStore()
    {
        var address = DeviceServices.services.walletAppStore;
        if (string.IsNullOrEmpty(address) || ShellServices.browser is not { } browser)
        {
            Log.Warn("OpenWalletAppOnStore: no store address or browser");
            Toast.ShowMessage(WALLET_STORE_MISSING);
            return;
        }
        browser.OpenUrl(address);
    }
}
