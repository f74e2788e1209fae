using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>Shows the player's coin total, a plain integer under "TotalCoins".</summary>
public sealed class CoinTotal : Component
{
    public Text? text;

    public override void Awake() => text ??= GetComponent<Text>();

    public override void Start() => Refresh();

    public void Refresh()
    {
        if (text != null) text.text = CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0).ToString(CultureInfo.InvariantCulture);
    }
}
