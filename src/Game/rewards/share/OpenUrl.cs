using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Share;

/// <summary>
/// A button that opens one of the game's pages (the X account to follow, the video channel).
/// With <see cref="isRewarding"/>, coming back to the game after opening it asks the server
/// for the page's reward; the server pays each page once, and the settings key named by the
/// page remembers it here. Leaving the game never pays.
/// </summary>
public sealed class OpenUrl : Component
{
    public string url { get; set; } = "";
    public bool isRewarding { get; set; }
    public bool isVisiting { get; private set; }
    public GameObject? checkImage { get; set; }
    public PlayfabGameController? playfabGameController { get; private set; }

    bool left, claiming;

    public override void Awake()
    {
        playfabGameController = PlayfabGameController.Instance;
        checkImage?.SetActive(Granted());
    }

    bool Granted() => CPrefs.Store.GetInt(url, 0) != 0;

    public void VisitUrl()
    {
        if (isRewarding && !Granted()) { isVisiting = true; left = false; }
        if (ShellServices.browser is { } browser) browser.OpenUrl(url);
        else Toast.ShowMessage("No browser to open " + url);
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!isVisiting) return;
        if (!focused) { left = true; return; }
        if (!left) return; // the return is what pays, after the player went to the page
        isVisiting = false;
        if (Granted())
        {
            checkImage?.SetActive(true);
            Log.Info("Share Reward: Already Granted");
            return;
        }
        Claim();
    }

    void Claim()
    {
        if (claiming || CloudScript.instance is not { } cloud) return;
        claiming = true;
        cloud.ClaimVisit(url, (paid, message) =>
        {
            claiming = false;
            if (!IsAlive) return;
            bool before = !paid && message.Contains("already claimed", StringComparison.OrdinalIgnoreCase);
            if (paid || before)
            {
                CPrefs.Store.SetInt(url, 1);
                CPrefs.Store.Save();
                checkImage?.SetActive(true);
                Log.Info(paid ? "Share Reward: Granted" : "Share Reward: Already Granted");
                if (paid) Toast.ShowMessage("+10 sats, thanks for visiting!");
            }
            else Log.Info("Share Reward: " + message);
        });
    }
}
