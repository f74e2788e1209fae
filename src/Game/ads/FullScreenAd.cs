using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// One full-screen unit of the mediated network kept loaded: load, show when ready, and on a
/// failed load try again after 2^min(6, failures) seconds of game time (2, 4, 8, 16, 32, 64,
/// 64 …, without end); a display failure or a closed ad loads again at once. Every handler
/// ignores events of other units, so two components can run units of one format side by side.
/// </summary>
public sealed class FullScreenAd
{
    public const int MAX_BACKOFF_EXPONENT = 6;

    readonly Component owner;
    readonly IMaxSdk sdk;
    readonly string label;

    public FullScreenAd(Component owner, IMaxSdk sdk, MaxAdFormat format, string adUnitId, string label)
    {
        this.owner = owner;
        this.sdk = sdk;
        this.format = format;
        this.adUnitId = adUnitId;
        this.label = label;
    }

    public MaxAdFormat format { get; }
    public string adUnitId { get; }
    public int retryAttempt { get; private set; }
    /// <summary>The delay of the reload scheduled after the last failed load, in seconds.</summary>
    public float lastRetryDelay { get; private set; }

    public Action? onDisplayed, onHidden;
    /// <summary>What a click and a paid revenue log, when the unit has its own lines.</summary>
    public string? clickedLine, revenueLine;
    public Action<MaxReward>? onReward;

    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MAX_BACKOFF_EXPONENT, attempt));

    public void Initialize()
    {
        var e = sdk.Events(format);
        e.OnAdLoadedEvent += OnLoaded;
        e.OnAdLoadFailedEvent += OnLoadFailed;
        e.OnAdDisplayedEvent += OnDisplayed;
        e.OnAdDisplayFailedEvent += OnDisplayFailed;
        e.OnAdClickedEvent += OnClicked;
        e.OnAdHiddenEvent += OnHidden;
        e.OnAdReceivedRewardEvent += OnReward;
        e.OnAdRevenuePaidEvent += OnRevenuePaid;
        Load();
    }

    public void Shutdown()
    {
        var e = sdk.Events(format);
        e.OnAdLoadedEvent -= OnLoaded;
        e.OnAdLoadFailedEvent -= OnLoadFailed;
        e.OnAdDisplayedEvent -= OnDisplayed;
        e.OnAdDisplayFailedEvent -= OnDisplayFailed;
        e.OnAdClickedEvent -= OnClicked;
        e.OnAdHiddenEvent -= OnHidden;
        e.OnAdReceivedRewardEvent -= OnReward;
        e.OnAdRevenuePaidEvent -= OnRevenuePaid;
    }

    public void Load() => sdk.LoadAd(format, adUnitId);

    public bool IsReady => sdk.IsAdReady(format, adUnitId);

    /// <summary>Shows the ad when it is ready; otherwise nothing happens (no load is started).</summary>
    public bool Show()
    {
        if (!IsReady) return false;
        sdk.ShowAd(format, adUnitId);
        return true;
    }

    void OnLoaded(string unit, MaxAdInfo info)
    {
        if (unit != adUnitId) return;
        Log.Debug(label + " loaded");
        retryAttempt = 0;
    }

    void OnLoadFailed(string unit, MaxErrorInfo error)
    {
        if (unit != adUnitId) return;
        retryAttempt++;
        lastRetryDelay = RetryDelay(retryAttempt);
        Log.Debug(label + " failed to load with error code: " + error.Code);
        owner.Timer.Schedule(owner, lastRetryDelay, Load);
    }

    void OnDisplayed(string unit, MaxAdInfo info)
    {
        if (unit != adUnitId) return;
        Log.Debug(label + " displayed");
        Analytics.LogEvent("ad_impression", ("format", format.ToString()), ("unit", unit));
        onDisplayed?.Invoke();
    }

    void OnDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info)
    {
        if (unit != adUnitId) return;
        Log.Debug(label + " failed to display with error code: " + error.Code);
        onHidden?.Invoke();
        Load();
    }

    void OnClicked(string unit, MaxAdInfo info)
    {
        if (unit == adUnitId) Log.Debug(clickedLine ?? label + " clicked");
    }

    void OnHidden(string unit, MaxAdInfo info)
    {
        if (unit != adUnitId) return;
        Log.Debug(label + " dismissed");
        onHidden?.Invoke();
        Load();
    }

    void OnReward(string unit, MaxReward reward, MaxAdInfo info)
    {
        if (unit != adUnitId) return;
        Log.Debug(label + " received reward");
        onReward?.Invoke(reward);
    }

    void OnRevenuePaid(string unit, MaxAdInfo info)
    {
        if (unit == adUnitId) Log.Debug(revenueLine ?? label + " revenue paid");
    }
}
