using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Rewards;

/// <summary>
/// The wallet-service flow: connect the game to the maker's wallet service through its
/// sign-in page in the browser (it returns to the game's deep-link listener with the
/// service's JSON reply), keep the token in memory, then withdraw through "UserWithdraw".
/// One withdrawal at a time; the button takes only a whole amount the balance covers.
/// </summary>
#pragma warning disable CS8981 // the name is the interface's, letter for letter
public sealed class WalletServiceWithdraw : Component
#pragma warning restore CS8981
{
    public const string CONNECTION_FAILED = "Connection Failed";
    public const string TRANSACTION_STATUS = "Transaction Status";
    public const string ERROR = "Error";
    public const string SOMETHING_WENT_WRONG = "Something went wrong. Please try again later...";
    public const string NO_ANSWER = "No answer: the withdrawal may have gone through. Balance read again.";

    public GameObject? ConnectionPanel;
    public GameObject? WithdrawPanel;
    public GameObject? MessagePanel;
    public Text? MessageHeaderText;
    public Text? MessageBodyText;
    public Text? Email_Text;
    public GameObject? Loading;
    public GameObject? WithdrawText;
    public GameObject? WithdrawBtn;
    /// <summary>The wallet service's token; in memory only, never logged.</summary>
    public string token = "";
    public string packageName = "";

    /// <summary>A "UserWithdraw" is on its way, or the balance is being read back after a failure.</summary>
    public bool busy { get; private set; }

    IDeepLinks? links;
    string? refreshing;

    public override void Awake()
    {
        links = RewardServices.deepLinks;
        if (links != null) links.deepLinkActivated += OnDeepLink;
        if (CloudScript.instance != null) CloudScript.instance.onBalanceReceived += OnBalance;
    }

    public override void OnDestroy()
    {
        if (links != null) links.deepLinkActivated -= OnDeepLink;
        if (CloudScript.instance != null) CloudScript.instance.onBalanceReceived -= OnBalance;
    }

    public override void OnEnable() => OnInputFieldValueChange();

    /// <summary>The wallet service's sign-in page, returning to the game.</summary>
    public void OpenURLZuvoWallet()
    {
        var p = WithdrawPanelProperties.instance;
        var m = GetComponentInParent<ZuvoWalletManager>();
        var url = p?.zuvoUrl is { Length: > 0 } u ? u : m?.ZuvoUrl ?? RewardServices.settings.walletServiceUrl;
        var key = p?.clientId is { Length: > 0 } k ? k : m?.ClientId ?? RewardServices.settings.walletApiKey;
        var back = p?.appName is { Length: > 0 } a ? a : m?.AppName ?? "";
        if (url.Length == 0 || back.Length == 0)
        {
            Show(CONNECTION_FAILED, "The wallet service is not configured.");
            return;
        }
        RewardServices.Open(url.TrimEnd('/') + "/login?apiKey=" + Uri.EscapeDataString(key) + "&redirectUrl=" + Uri.EscapeDataString(back),
            "the wallet sign-in");
    }

    /// <summary>The wallet app's store page.</summary>
    public void OpenURL() => RewardServices.Open(RewardServices.settings.walletStoreUrl, "the wallet app's store page");

    void OnDeepLink(string link)
    {
        var m = GetComponentInParent<ZuvoWalletManager>();
        var back = WithdrawPanelProperties.instance?.appName is { Length: > 0 } a ? a : m?.AppName ?? "";
        if (!DeepLink.SameEndpoint(link, back)) return;
        Log.Info("wallet connect " + DeepLink.ForLog(link));
        var reply = DeepLink.Param(link, "response") ?? "";
        if (Read(reply) is { success: true, token.Length: > 0 }) ConnectionSuccessful(reply);
        else ConnectionFailed(reply);
    }

    public void ConnectionSuccessful(string response)
    {
        var r = Read(response);
        if (r == null) { ConnectionFailed(response); return; }
        LogMask.Hide(r.token);
        token = r.token;
        if (Email_Text != null) Email_Text.text = r.email;
        ConnectionPanel?.SetActive(false);
        WithdrawPanel?.SetActive(true);
        OnInputFieldValueChange();
    }

    public void ConnectionFailed(string response)
    {
        var r = Read(response);
        WithdrawPanel?.SetActive(false);
        Show(CONNECTION_FAILED, r?.message is { Length: > 0 } msg ? msg : "The wallet service did not connect.");
    }

    /// <summary>The button takes only a whole amount from 1 to the held balance, with nothing in flight.</summary>
    public void OnInputFieldValueChange()
    {
        if (WithdrawBtn?.GetComponent<Button>() is not { } b) return;
        b.interactable = !busy && WithdrawPanelUI.instance?.ValidAmount() is not null;
    }

    public void WithdrawClicked()
    {
        if (busy || WithdrawPanelUI.instance is not { } ui || ui.ValidAmount() is not { } amount) return;
        var option = ui.option;
        Log.Info("Withdraw " + amount + " " + option);
        var symbol = WithdrawPanelUI.SymbolOf(option);
        SetBusy(true);
        UserWithdraw(token, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), symbol);
    }

    public void UserWithdraw(string walletToken, string amount, string symbol)
    {
        if (CloudScript.instance is not { } cloud)
        {
            Restore();
            Show(ERROR, SOMETHING_WENT_WRONG);
            return;
        }
        cloud.UserWithdraw(walletToken, amount, symbol,
            r =>
            {
                Restore();
                // A taken withdrawal refreshes its balance (the cloud contract asks for it).
                Show(TRANSACTION_STATUS, r.data);
            },
            e =>
            {
                Log.Warn("UserWithdraw failed: " + e.GenerateErrorReport());
                // The withdrawal may have been booked before the answer was lost: read the
                // balance back before the button is offered again.
                refreshing = symbol;
                Restore(keepBusy: true);
                Show(ERROR, PlayFabError.Transient(e) ? NO_ANSWER : SOMETHING_WENT_WRONG);
                cloud.GetBalance(symbol);
                if (symbol != CryptoSymbol.BTC) cloud.GetBalance(CryptoSymbol.BTC); // the header's sats
            });
    }

    void OnBalance(string symbol, float value)
    {
        if (refreshing != symbol) { OnInputFieldValueChange(); return; }
        refreshing = null;
        SetBusy(false);
    }

    void Restore(bool keepBusy = false)
    {
        if (!keepBusy) SetBusy(false);
        WithdrawText?.SetActive(true);
        Loading?.SetActive(false);
        WithdrawPanel?.SetActive(false);
    }

    void SetBusy(bool on)
    {
        busy = on;
        if (on)
        {
            WithdrawText?.SetActive(false);
            Loading?.SetActive(true);
        }
        OnInputFieldValueChange();
    }

    void Show(string header, string body)
    {
        if (MessageHeaderText != null) MessageHeaderText.text = header;
        if (MessageBodyText != null) MessageBodyText.text = body;
        MessagePanel?.SetActive(true);
    }

    public static bool IsAppInstalledAndroid(string packageName) => Withdraw.IsAppInstalledAndroid(packageName);

    sealed record Reply(bool success, string message, string email, string token);

    static Reply? Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            var data = CloudResultReader.Child(o, "data");
            return new Reply(CloudResultReader.Flag(o, "success"), CloudResultReader.Text(o, "message"),
                data is { } d ? CloudResultReader.Text(d, "email") : "", data is { } d2 ? CloudResultReader.Text(d2, "token") : "");
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
