using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Scenes.Home;

/// <summary>
/// The home header's sats figure and its feature buttons. The sats label shows the stored
/// "BTC" balance, rewritten every frame while the backend controller exists.
/// </summary>
public sealed class HeaderSatsAndButtons : Component
{
    public Text? MenuSatValueTxt { get; set; }

    public override void Start() => ShowSats();

    public override void Update() => ShowSats();

    float shown = float.NaN;

    // rewritten only when the stored value changed: a steady frame makes no new text
    void ShowSats()
    {
        if (PlayfabGameController.Instance == null || MenuSatValueTxt == null) return;
        float sats = CPrefs.Store.GetFloat(CryptoSymbol.BTC);
        if (sats.Equals(shown)) return;
        shown = sats;
        MenuSatValueTxt.text = CloudScript.Format(sats);
    }

    public void RedeemPanel() => PlayfabGameController.Instance?.panels.OpenWithdrawPanel();
    public void LuckyPanel() => PlayfabGameController.Instance?.panels.OpenLuckyWheelPanel();
    public void SharePanel() => PlayfabGameController.Instance?.panels.OpenSharePanel();
    public void LeaderboardPanel() => PlayfabGameController.Instance?.panels.OpenLeaderboardPanel();
}
