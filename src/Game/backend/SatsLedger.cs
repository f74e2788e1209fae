using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Backend;

/// <summary>The points ledger: the player's withdrawable sats and the sats redeemed today, both
/// the server's and mirrored here, and the ZEBEDEE withdrawal against the daily limit, with the
/// withdraw panel's figures. Every change goes through a cloud function; local values only
/// follow answers.</summary>
public sealed class SatsLedger : IPointsLedger
{
    public const string NOT_ENOUGH_BALANCE = "NOT ENOUGH BALANCE!";
    public const string WITHDRAW_SUCCESSFUL = "WITHDRAW SUCCESSFUL!";
    public const string NO_ANSWER = "No answer: the withdrawal may have gone through. Balance read again.";
    public const string NOT_CONNECTED = "Not connected to the game server; nothing was withdrawn.";

    readonly PlayfabGameController owner;

    internal SatsLedger(PlayfabGameController owner) => this.owner = owner;

    int totalsats;
    int redeemed;

    /// <summary>Withdrawable sats: the server's sats balance.</summary>
    public int Totalsats
    {
        get => totalsats;
        set
        {
            totalsats = value;
            if (RedeemSatsTxt != null) RedeemSatsTxt.text = totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
        }
    }

    /// <summary>Sats redeemed today per the server. The bar follows every figure the server
    /// reports, so a day change shows at once instead of at the next opening.</summary>
    public int satsRedeemed
    {
        get => redeemed;
        set
        {
            redeemed = value;
            totalSatoshiRedeemed = value;
            ShowBar();
        }
    }

    /// <summary>The login answer's figures ("PT", "SR").</summary>
    internal void FromLogin(int sats, int redeemedToday)
    {
        Totalsats = sats;
        satsRedeemed = redeemedToday;
        CooldownFromLogin();
    }

    /// <summary>A login that says today's limit is used starts the cool-down: the game knows
    /// the day is spent without a withdrawal of its own (a start just before midnight, another
    /// device). Within a run the cool-down starts as before, with the refused withdrawal.</summary>
    void CooldownFromLogin()
    {
        if (satsRedeemed < satsRedeemedValue || CashOutCooldown.instance is not { IsAlive: true, ready: true } cool) return;
        Log.Info("Today's limit is used; the cash-out cool-down starts");
        cool.rewardClicked();
    }

    public int totalSatoshiRedeemed;
    public int satsRedeemedValue = 200;
    public int satoshiToDeduct;
    public Text? ErrorMsg;
    public GameObject? NoticeMsg;
    public Slider? FillSlider;
    public Text? FillText;
    public Text? RedeemSatsTxt;

    /// <summary>A "withdraw" request is on its way: the button stays disabled until it is answered.</summary>
    public bool withdrawInFlight { get; private set; }

    /// <summary>Makes this the ledger the cloud answers adjust, and the cool-down's busy test.</summary>
    public void AttachLedger()
    {
        if (CloudScript.instance is { } cloud)
        {
            cloud.ledger = this;
            cloud.onBalanceReceived -= OnBalance;
            cloud.onBalanceReceived += OnBalance;
        }
        if (CashOutCooldown.instance is { } cool)
        {
            cool.busy = () => withdrawInFlight;
            cool.onCooldownOver -= RefreshCounts;
            cool.onCooldownOver += RefreshCounts;
        }
    }

    // The points are the sats balance: a fresh "BTC" figure is a fresh points figure.
    void OnBalance(string symbol, float value)
    {
        if (symbol == CryptoSymbol.BTC && owner.IsAlive) Totalsats = (int)value;
    }

    /// <summary>After a day change both figures are read again.</summary>
    void RefreshCounts()
    {
        GetPoint();
        GetSatRedeemed();
    }

    /// <summary>Shows the bar from the figures held, and reads both again: the server may have
    /// credited sats or changed the day since they were last fetched.</summary>
    public void OnOpenWithdrawPanel()
    {
        AttachLedger();
        RefreshCounts();
        totalSatoshiRedeemed = satsRedeemed;
        ShowBar();
        if (RedeemSatsTxt != null) RedeemSatsTxt.text = Totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
    }

    public void WithdrawAll() => Withdraw(0);

    /// <summary>
    /// Withdraws what is held, capped by what is left of the daily limit. Whether a ZEBEDEE
    /// account is linked is the server's to say ("please login with ZEBEDEE"), so a link kept
    /// from an earlier run is used without a new browser login. One request at a time.
    /// </summary>
    public void Withdraw(int amount)
    {
        _ = amount; // the amount is the held sats, capped by the limit
        if (withdrawInFlight) return;
        if (Totalsats < 1)
        {
            ShowWithdrawNotice(NOT_ENOUGH_BALANCE);
            return;
        }
        var send = Totalsats;
        if (totalSatoshiRedeemed + Totalsats > satsRedeemedValue) send = satsRedeemedValue - totalSatoshiRedeemed;
        if (CloudScript.instance is not { } cloud)
        {
            ShowWithdrawNotice(NOT_CONNECTED);
            return;
        }
        AttachLedger();
        satoshiToDeduct = send;
        Log.Info("Withdrawing " + send.ToString(CultureInfo.InvariantCulture));
        SetInFlight(true);
        cloud.Withdraw(send, answered =>
        {
            if (answered)
            {
                SetInFlight(false);
                cloud.GetBalance(CryptoSymbol.BTC); // the header shows the same sats
                return;
            }
            // The payment may have been booked before the answer was lost: the figures, the
            // header's sats among them, are read back before the button is offered again.
            ShowWithdrawNotice(NO_ANSWER);
            GetSatRedeemed();
            cloud.GetBalance(CryptoSymbol.BTC);
            cloud.GetPoints(() => SetInFlight(false));
        });
    }

    void SetInFlight(bool on)
    {
        withdrawInFlight = on;
        CashOutCooldown.instance?.ApplyButton();
    }

    public void OnWithdrawBooked() => PaymentSuccessful();

    public void PaymentSuccessful()
    {
        ShowWithdrawNotice(WITHDRAW_SUCCESSFUL);
        totalSatoshiRedeemed += satoshiToDeduct;
        ShowBar();
        GetSatRedeemed();
    }

    public void ShowWithdrawNotice(string text)
    {
        if (ErrorMsg != null) ErrorMsg.text = text;
        NoticeMsg?.SetActive(true);
    }

    /// <summary>The server's "limit used up": the day's cool-down starts.</summary>
    public void OnLimitUsedUp()
    {
        if (CashOutCooldown.instance is { IsAlive: true } cool) cool.rewardClicked();
        else Log.Warn("Daily limit reached, but no cool-down on this screen");
    }

    public void GetPoint() => CloudScript.instance?.GetPoints();

    public void GetSatRedeemed() => CloudScript.instance?.GetSatRedeemed();

    /// <summary>Asks whether a new day began; a day change clears the redeemed-today count.</summary>
    public void CheckHasDayPassed() => CloudScript.instance?.HasDayPassed(() => satsRedeemed = 0);

    void ShowBar()
    {
        if (FillSlider != null) FillSlider.value = Math.Clamp(totalSatoshiRedeemed / (float)satsRedeemedValue, 0f, 1f);
        if (FillText != null)
            FillText.text = totalSatoshiRedeemed.ToString(CultureInfo.InvariantCulture) + "/" + satsRedeemedValue.ToString(CultureInfo.InvariantCulture);
    }
}
