using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// The placement network's side: initialised once, then an interstitial (level end,
/// tournament submission) and a rewarded video (the wheel's ad claim). The reward is only
/// announced by <see cref="onRewardedCompleted"/>, when the rewarded placement was watched to
/// its end; a skipped one announces nothing. Both placements load again after each show, so
/// the level-end interstitial is there the next time too. An interstitial asked for while an
/// ad may not cover the screen waits until it may, and is dropped on a scene change.
/// </summary>
public sealed class PlacementAds : Component, IPlacementInitializationListener, IPlacementLoadListener, IPlacementShowListener
{
    public const float INTERSTITIAL_WAIT = 30f;

    public static PlacementAds? Instance { get => HostSlot<PlacementAds>.Value; private set => HostSlot<PlacementAds>.Value = value; }

    public bool _testMode { get; set; }
    public string _gameId { get; private set; } = "";
    public string _androidAdUnitIdInterstitial { get; set; } = AdUnits.InterstitialPlacement;
    public string _androidAdUnitIdReward { get; set; } = AdUnits.RewardedPlacement;

    /// <summary>The rewarded placement was watched to its end (the argument is its name).</summary>
    public event Action<string>? onRewardedCompleted;

    readonly AdPause pause = new();
    IPlacementAdNetwork network = null!;
    Routine? waiting;
    int sceneOfRequest = -1;

    public override void Awake()
    {
        Instance = this;
        InitializeAds();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        pause.Restore();
    }

    public void InitializeAds()
    {
        network = AdServices.placements ?? throw new InvalidOperationException("no placement network configured");
        _gameId = AdUnits.GameId;
        if (!network.isInitialized && network.isSupported) network.Initialize(_gameId, _testMode, this);
    }

    /// <summary>A full-screen placement is on the screen now (the game under it is frozen).</summary>
    public static bool IsShowingAd => Instance is { IsAlive: true } ads && ads.pause.isFrozen;

    /// <summary>After a tournament submission or a finished level: an interstitial, once the screen is free for it.</summary>
    public static void ShowInterstitialAfterSubmission()
    {
        if (Instance is { IsAlive: true } ads) ads.ShowInterstitialAd();
        else Log.Info("Ads not ready: no interstitial");
    }

    public void OnInitializationComplete()
    {
        Log.Info("Placement ads initialization complete.");
        LoadInterstitial();
        LoadRewardAd();
    }

    public void OnInitializationFailed(PlacementInitializationError error, string message) =>
        Log.Info($"Placement ads initialization failed: {error} - {message}");

    public void LoadInterstitial()
    {
        Log.Info("Loading Ad: " + _androidAdUnitIdInterstitial);
        if (!network.isInitialized) return;
        network.Load(_androidAdUnitIdInterstitial, this);
        Log.Info("Load requested: " + _androidAdUnitIdInterstitial);
    }

    public void LoadRewardAd()
    {
        Log.Info("Loading Ad: " + _androidAdUnitIdReward);
        network.Load(_androidAdUnitIdReward, this);
    }

    public void ShowInterstitialAd()
    {
        Log.Info("Showing Ad: " + _androidAdUnitIdInterstitial);
        if (AdGate.CanShow(Host))
        {
            network.Show(_androidAdUnitIdInterstitial, this);
            return;
        }
        if (waiting is { IsRunning: true }) return;
        sceneOfRequest = Host.Scenes.activeSceneIndex;
        waiting = StartRoutine(WaitThenShow());
    }

    System.Collections.IEnumerator WaitThenShow()
    {
        float start = Time.unscaledTime;
        while (!AdGate.CanShow(Host))
        {
            if (Time.unscaledTime - start > INTERSTITIAL_WAIT || Host.Scenes.activeSceneIndex != sceneOfRequest) yield break;
            yield return null;
        }
        network.Show(_androidAdUnitIdInterstitial, this);
    }

    public void ShowRewardAd()
    {
        Log.Info("Showing Ad: " + _androidAdUnitIdReward);
        network.Show(_androidAdUnitIdReward, this);
        LoadRewardAd();
    }

    public bool IsRewardedPlacement(string placementId) => placementId == _androidAdUnitIdReward;

    public void OnAdLoaded(string placementId) => Log.Info("Ad Loaded: " + placementId);

    public void OnAdFailedToLoad(string placementId, PlacementLoadError error, string message) =>
        Log.Info($"Error loading Ad Unit {placementId}: {error} - {message}");

    public void OnShowFailure(string placementId, PlacementShowError error, string message)
    {
        Log.Info($"Error showing Ad Unit {placementId}: {error} - {message}");
        pause.Restore();
        Reload(placementId);
    }

    public void OnShowStart(string placementId)
    {
        Log.Info("Ad show start: " + placementId);
        pause.Freeze(Time);
        Analytics.LogEvent("ad_impression", ("format", IsRewardedPlacement(placementId) ? "Rewarded" : "Interstitial"), ("unit", placementId));
    }

    public void OnShowClick(string placementId) => Log.Info("Ad clicked: " + placementId);

    public void OnShowComplete(string placementId, PlacementShowCompletionState state)
    {
        Log.Info($"Ad show complete: {placementId} {state}");
        pause.Restore();
        Reload(placementId);
        if (IsRewardedPlacement(placementId) && state == PlacementShowCompletionState.COMPLETED)
        {
            rewardOfRewardedVideo();
            onRewardedCompleted?.Invoke(placementId);
        }
    }

    void rewardOfRewardedVideo() => Log.Info("This Regiion is for the Rewarded Ad");

    void Reload(string placementId)
    {
        // The rewarded placement is reloaded by ShowRewardAd itself.
        if (placementId == _androidAdUnitIdInterstitial) LoadInterstitial();
    }
}
