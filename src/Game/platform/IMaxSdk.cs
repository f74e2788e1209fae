namespace VornBlast.Game.Platform;

/// <summary>The full-screen and view formats of the mediated ad network.</summary>
public enum MaxAdFormat { Interstitial = 0, Rewarded = 1, RewardedInterstitial = 2, AppOpen = 3, Banner = 4, MRec = 5 }

/// <summary>Where a banner or MREC view sits on the screen.</summary>
public enum MaxAdViewPosition { BottomCenter = 0, TopCenter = 1, Centered = 2 }

public sealed record MaxAdInfo(string AdUnitIdentifier, string NetworkName, string CreativeIdentifier, double Revenue);
public sealed record MaxErrorInfo(int Code, string Message);
public sealed record MaxReward(string Label, int Amount);

/// <summary>
/// The events of one format. Every event names the ad unit it belongs to: several components
/// may listen to one format (the home screen and the wheel both run rewarded units), so each
/// handler must check that the unit is its own.
/// </summary>
public sealed class MaxAdEvents
{
    public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
    public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdDisplayedEvent;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, MaxAdInfo>? OnAdClickedEvent;
    public event Action<string, MaxAdInfo>? OnAdHiddenEvent;
    public event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

    public void RaiseLoaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, MaxAdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, MaxAdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseReward(string unit, MaxReward reward, MaxAdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
    public void RaiseRevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);

    /// <summary>Drops every listener (a new run starts clean).</summary>
    public void Clear()
    {
        OnAdLoadedEvent = null; OnAdLoadFailedEvent = null; OnAdDisplayedEvent = null; OnAdDisplayFailedEvent = null;
        OnAdClickedEvent = null; OnAdHiddenEvent = null; OnAdReceivedRewardEvent = null; OnAdRevenuePaidEvent = null;
    }
}

/// <summary>
/// The mediated ad network's SDK as the game uses it: an SDK key, initialisation, and per
/// format load / is-ready / show with the events above; banner and MREC views are created
/// once and shown or hidden. Events arrive on the main thread.
/// </summary>
public interface IMaxSdk
{
    bool IsInitialized { get; }
    event Action? OnSdkInitializedEvent;
    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    MaxAdEvents Events(MaxAdFormat format);
    void LoadAd(MaxAdFormat format, string adUnitId);
    bool IsAdReady(MaxAdFormat format, string adUnitId);
    void ShowAd(MaxAdFormat format, string adUnitId);

    void CreateAdView(MaxAdFormat format, string adUnitId, MaxAdViewPosition position);
    void SetAdViewBackgroundColor(string adUnitId, Engine.Color color);
    void ShowAdView(string adUnitId);
    void HideAdView(string adUnitId);
}
