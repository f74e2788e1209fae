using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// The placement network's side: initialised once, then an interstitial (level end,
/// tournament submission) and a rewarded video (the wheel's ad claim). The reward is only
/// announced by <see cref="onRewardedCompleted"/>, when the rewarded placement was watched to
/// its end; a skipped one announces nothing. Both placements load again after each show, so
/// the level-end interstitial is there the next time too. An interstitial shows only between
/// screens: one asked for waits for the next scene and a screen with no dialog or panel open
/// (<see cref="AdGate.CanShowInterstitial"/>), and at most one shows per <see cref="AdPacing.Period"/>.
/// </summary>
public sealed class PlacementAds : Component, IPlacementInitializationListener, IPlacementLoadListener, IPlacementShowListener
{
    public static PlacementAds? Instance { get => HostSlot<PlacementAds>.Value; private set => HostSlot<PlacementAds>.Value = value; }

    public bool _testMode { get; set; }
    public string _gameId { get; private set; } = "";
    public string _androidAdUnitIdInterstitial { get; set; } = AdUnits.InterstitialPlacement;
    public string _androidAdUnitIdReward { get; set; } = AdUnits.RewardedPlacement;

    /// <summary>The rewarded placement was watched to its end (the argument is its name).</summary>
    public event Action<string>? onRewardedCompleted;

    readonly AdPause pause = new();
    IPlacementAdNetwork network = null!;
    bool owed, sceneChangedSinceAsked;
    double lastInterstitialAt = double.NegativeInfinity;

    /// <summary>An interstitial was asked for and waits for the next screen that is free for it.</summary>
    public bool interstitialOwed => owed;

    public override void Awake()
    {
        Instance = this;
        InitializeAds();
        Host.Scenes.sceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(int index)
    {
        if (owed) sceneChangedSinceAsked = true;
    }

    public override void Update()
    {
        if (!owed || !sceneChangedSinceAsked || !AdGate.CanShowInterstitial(Host)) return;
        owed = false;
        network.Show(_androidAdUnitIdInterstitial, this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Host.Scenes.sceneLoaded -= OnSceneLoaded;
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

    /// <summary>Shows <paramref name="msg"/> as a toast once no full-screen ad covers the screen: an
    /// answer the player must read (a refused tournament score) is never spent under an ad.</summary>
    public static void ShowToastWhenUncovered(string msg, float time = 4f)
    {
        if (Toast.instance is { IsAlive: true } toast && IsShowingAd)
            VornBlast.Engine.Timer.ScheduleRealtime(toast, 0.25f, () => ShowToastWhenUncovered(msg, time));
        else Toast.ShowMessage(msg, time);
    }

    /// <summary>After a tournament submission or a finished level: an interstitial, once the screen is free for it.</summary>
    public static void ShowInterstitialAfterSubmission()
    {
        if (Instance is { IsAlive: true } ads) ads.ShowInterstitialAd();
        else Log.Debug("Ads not ready: no interstitial");
    }

    public void OnInitializationComplete()
    {
        Log.Debug("Placement ads initialization complete.");
        LoadInterstitial();
        LoadRewardAd();
    }

    public void OnInitializationFailed(PlacementInitializationError error, string message) =>
        Log.Debug($"Placement ads initialization failed: {error} - {message}");

    public void LoadInterstitial()
    {
        Log.Debug("Loading Ad: " + _androidAdUnitIdInterstitial);
        if (!network.isInitialized) return;
        network.Load(_androidAdUnitIdInterstitial, this);
        Log.Debug("Load requested: " + _androidAdUnitIdInterstitial);
    }

    public void LoadRewardAd()
    {
        Log.Debug("Loading Ad: " + _androidAdUnitIdReward);
        network.Load(_androidAdUnitIdReward, this);
    }

    /// <summary>
    /// Asks for an interstitial at the end of a screen (a finished level, a submitted run): it
    /// shows on the next screen once nothing is open there, unless one showed less than the
    /// configured period ago, in which case this request is dropped.
    /// </summary>
    public void ShowInterstitialAd()
    {
        double since = Time.unscaledTimeAsDouble - lastInterstitialAt;
        if (since < AdPacing.Period())
        {
            Log.Debug($"Interstitial skipped: the last one showed {since:0} s ago");
            return;
        }
        Log.Debug("Interstitial asked for: " + _androidAdUnitIdInterstitial);
        owed = true;
        sceneChangedSinceAsked = false;
    }

    public void ShowRewardAd()
    {
        Log.Debug("Showing Ad: " + _androidAdUnitIdReward);
        network.Show(_androidAdUnitIdReward, this);
        LoadRewardAd();
    }

    public bool IsRewardedPlacement(string placementId) => placementId == _androidAdUnitIdReward;

    public void OnAdLoaded(string placementId) => Log.Debug("Ad Loaded: " + placementId);

    public void OnAdFailedToLoad(string placementId, PlacementLoadError error, string message) =>
        Log.Debug($"Error loading Ad Unit {placementId}: {error} - {message}");

    public void OnShowFailure(string placementId, PlacementShowError error, string message)
    {
        Log.Debug($"Error showing Ad Unit {placementId}: {error} - {message}");
        pause.Restore();
        Reload(placementId);
    }

    public void OnShowStart(string placementId)
    {
        Log.Debug("Ad show start: " + placementId);
        pause.Freeze(Time);
        if (!IsRewardedPlacement(placementId)) lastInterstitialAt = Time.unscaledTimeAsDouble;
        Analytics.LogEvent("ad_impression", ("format", IsRewardedPlacement(placementId) ? "Rewarded" : "Interstitial"), ("unit", placementId));
    }

    public void OnShowClick(string placementId) => Log.Debug("Ad clicked: " + placementId);

    public void OnShowComplete(string placementId, PlacementShowCompletionState state)
    {
        Log.Debug($"Ad show complete: {placementId} {state}");
        pause.Restore();
        Reload(placementId);
        if (IsRewardedPlacement(placementId) && state == PlacementShowCompletionState.COMPLETED)
        {
            rewardOfRewardedVideo();
            onRewardedCompleted?.Invoke(placementId);
        }
    }

    void rewardOfRewardedVideo() => Log.Debug("This Regiion is for the Rewarded Ad");

    void Reload(string placementId)
    {
        // The rewarded placement is reloaded by ShowRewardAd itself.
        if (placementId == _androidAdUnitIdInterstitial) LoadInterstitial();
    }
}
