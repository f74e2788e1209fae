using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Rewards;

/// <summary>
/// The widgets both wallet flows read: the currency and the amount. An amount is usable only
/// as a whole number from 1 to the last balance the server reported for that currency.
/// </summary>
public sealed class WithdrawPanelUI : Component
{
    public static WithdrawPanelUI? instance { get => HostSlot<WithdrawPanelUI>.Value; private set => HostSlot<WithdrawPanelUI>.Value = value; }

    public GameObject? LogoImage;
    public Button? WithdrawBtn;
    public Dropdown? dropdown;
    public InputField? inputField;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public string option => dropdown?.captionText ?? "";
    public string amountText => inputField?.text ?? "";

    /// <summary>The cloud functions' symbol of an option: "SAT" is "BTC", others as written.</summary>
    public static string SymbolOf(string option) => option == "SAT" ? CryptoSymbol.BTC : option;

    /// <summary>The amount when it is a whole number from 1 to the held balance of the chosen currency.</summary>
    public int? ValidAmount()
    {
        var o = option;
        if (o.Length == 0 || o == "0") return null;
        if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var a) || a < 1) return null;
        var held = CPrefs.Store.GetFloat(SymbolOf(o), 0f);
        return a <= held ? a : null;
    }
}
