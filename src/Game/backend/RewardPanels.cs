using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Backend;

/// <summary>
/// The home screen's reward panels as the backend opens them. They belong to the home scene and
/// die with it; every home scene build registers its own (<see cref="Register"/>), and a panel
/// asked for while none was registered (the profile answered during a level) opens with the next
/// home screen.
/// </summary>
public sealed class RewardPanels
{
    /// <summary>How many times the wallet information panel has been shown (plain integer).</summary>
    public const string ZUVO_WALLET_TUTORIAL = "zuvoWalletTutorial";

    public const string WITHDRAW_COMING = "Withdrawals are coming soon.";
    public const string WHEEL_COMING = "The fortune wheel is coming soon.";
    public const string SHARE_COMING = "Sharing is coming soon.";
    public const string LEADERBOARD_COMING = "Leaderboards are coming soon.";
    public const string WALLET_STORE_MISSING = "The wallet app's store page is not available.";

    readonly PlayfabGameController owner;

    internal RewardPanels(PlayfabGameController owner) => this.owner = owner;

    /// <summary>The last home screen's panels (none before the first).</summary>
    public HomePanels home { get; private set; } = new();

    bool wantInfoPanel;

    /// <summary>A home screen was built: its panels replace the last one's, and what waited for them opens.</summary>
    public void Register(HomePanels panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        home = panels;
        owner.session.ShowStatus();
        if (owner.profile.wantNamePanel) owner.profile.ShowNamePanel();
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
        if (home.InfoPanel is { IsAlive: true } panel)
        {
            wantInfoPanel = false;
            ModalPanel.Open(panel);
        }
        else wantInfoPanel = true;
    }

    public void OpenWithdrawPanel() => Open(home.WithdrawPanel, WITHDRAW_COMING);
    public void OpenSharePanel() => Open(home.SharePanel, SHARE_COMING);
    public void OpenLuckyWheelPanel() => Open(home.LuckyWheelPanel, WHEEL_COMING);
    public void OpenLeaderboardPanel() => Open(home.LeaderboardPanel, LEADERBOARD_COMING);

    // Openers only show their panel; the panels close themselves. A feature whose screen is
    // not built yet (FeaturePanels) says so. Opening an online feature retries a failed login.
    void Open(GameObject? panel, string coming)
    {
        owner.session.EnsureOnline();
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
