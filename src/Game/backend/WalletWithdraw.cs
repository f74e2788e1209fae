using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Backend;

/// <summary>
/// The single access point to the Zuvo ("ZVO") and sats ("BTC") balances. It asks the
/// server through the cloud functions, keeps the last known value of each in the settings
/// store under its symbol, and raises <see cref="currencyupdate"/> after every balance
/// answer; screens show the stored values and never ask the server themselves.
/// </summary>
public sealed class WalletWithdraw : Component
{
    public delegate void OnUpdateCurrency();

    public static WalletWithdraw? Instance { get => HostSlot<WalletWithdraw>.Value; private set => HostSlot<WalletWithdraw>.Value = value; }

    /// <summary>Raised after every balance answer, whichever symbol.</summary>
    public static event OnUpdateCurrency? currencyupdate { add => L.update += value; remove => L.update -= value; }

    sealed class Listeners { public OnUpdateCurrency? update; }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>Where the Zuvo balance is shown; the home screen assigns it.</summary>
    public GameObject? zuvoText { get; set; }

    /// <summary>The value of the last balance answer, whichever symbol.</summary>
    public float amount { get; private set; }

    CloudScript? cloud;

    public override void Awake()
    {
        if (Instance is { IsAlive: true } first && first.Host == Host && first != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        cloud = CloudScript.instance;
        if (cloud != null) cloud.onBalanceReceived += OnBalanceReceived;
    }

    public override void OnEnable()
    {
        if (Instance == this) currencyupdate += FetchZuvoAmount;
    }

    public override void OnDisable() => currencyupdate -= FetchZuvoAmount;

    public override void OnDestroy()
    {
        currencyupdate -= FetchZuvoAmount;
        if (cloud != null) cloud.onBalanceReceived -= OnBalanceReceived;
        if (Instance == this) Instance = null;
    }

    /// <summary>Fetches one balance; the answer is stored under <paramref name="symbol"/>. Errors are silent.</summary>
    public void GetBalance(string symbol) => cloud?.GetBalance(symbol);

    /// <summary>
    /// Asks the server for a reward; <paramref name="onOutcome"/> says whether it was credited
    /// or refused (with the server's text). Without a backend the outcome is a failure.
    /// </summary>
    public void UpdateBalance(string symbol, int score, string type, Action<BalanceOutcome>? onOutcome = null)
    {
        if (cloud == null)
        {
            Log.Info("Wallet not connected: " + type + " not sent");
            onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Failed, "Not connected."));
            return;
        }
        cloud.UpdateBalance(symbol, score, type, onOutcome);
    }

    void OnBalanceReceived(string symbol, float value)
    {
        amount = value;
        L.update?.Invoke();
    }

    public void FetchZuvoAmount()
    {
        if (zuvoText is { IsAlive: true } label && label.GetComponent<Text>() is { } text)
            text.text = CloudScript.Format(CPrefs.Store.GetFloat(CryptoSymbol.ZVO));
    }

    /// <summary>Drops every listener, for a fresh run of the game.</summary>
    public static void ResetEvents() => L.update = null;
}
