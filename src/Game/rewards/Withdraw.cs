using System.Globalization;
using VornBlast.Engine;

namespace VornBlast.Game.Rewards;

/// <summary>
/// The wallet-app flow. On the desktop the wallet app's withdraw screen is a page the
/// browser opens (its address from configuration); with none configured the app counts as
/// not installed and the install panel offers its store page instead.
/// </summary>
public sealed class Withdraw : Component
{
    public const string PACKAGE = "com.brindlework.zuvowallet";
    public const string CLIENT_ID = "qsu";

    public GameObject? InstallPanel;
    public GameObject? WithdrawPanel;

    public override void Start()
    {
        if (WithdrawPanelUI.instance?.dropdown is { } d)
            d.onValueChanged.AddListener(i => Log.Info("Selected: " + (i < d.options.Count ? d.options[i] : "")));
    }

    /// <summary>The desktop's wallet app is its page: installed when its address is configured.</summary>
    public static bool IsAppInstalledAndroid(string packageName)
    {
        var installed = packageName == PACKAGE && RewardServices.settings.walletAppUrl.Length > 0;
        Log.Info(installed ? "Wallet page at " + RewardServices.settings.walletAppUrl : "No wallet page configured");
        return installed;
    }

    public void WithdrawBTN()
    {
        InputFieldValueChanged();
        var installed = IsAppInstalledAndroid(PACKAGE);
        Log.Info("Package response: " + (installed ? "True" : "False"));
        if (!installed)
        {
            InstallPanel?.SetActive(true);
            WithdrawPanel?.SetActive(false);
            return;
        }
        if (WithdrawPanelUI.instance is not { } ui || ui.ValidAmount() is not { } amount) return;
        OpenURL(RewardServices.settings.walletAppUrl + "?amount=" + amount.ToString(CultureInfo.InvariantCulture)
            + "&symbol=" + Uri.EscapeDataString(ui.option) + "&clientId=" + CLIENT_ID);
    }

    public static void OpenURL(string uri) => RewardServices.Open(uri, "the wallet app");

    void InputFieldValueChanged()
    {
        if (WithdrawPanelUI.instance is not { } ui || ui.option != "SAT" || ui.amountText.Length == 0) return;
        var text = ui.amountText;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) Log.Info("Input is an integer: " + i);
        else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) Log.Error("Input is a decimal: " + f.ToString(CultureInfo.InvariantCulture));
        else Log.Error("Invalid input");
    }
}
