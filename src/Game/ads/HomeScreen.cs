using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// The mediated network's side of the game, alive for the whole run: it starts the SDK and the
/// analytics, keeps an interstitial, a rewarded and a rewarded-interstitial ad loaded, creates
/// the banner and MREC views and handles the app-open ad. A full-screen ad freezes the game
/// (time scale and sound) and gives back what was there before. Only the first instance works;
/// a later one removes itself.
/// </summary>
public sealed class HomeScreen : Component
{
    public static HomeScreen? instance { get => HostSlot<HomeScreen>.Value; private set => HostSlot<HomeScreen>.Value = value; }

    public string InterstitialAdUnitId { get; set; } = AdUnits.InterstitialAdUnitId;
    public string RewardedAdUnitId { get; set; } = AdUnits.RewardedAdUnitId;
    public string RewardedInterstitialAdUnitId { get; set; } = AdUnits.RewardedInterstitialAdUnitId;
    public string BannerAdUnitId { get; set; } = AdUnits.BannerAdUnitId;
    public string MRecAdUnitId { get; set; } = AdUnits.MRecAdUnitId;
    public string AppOpenAdUnitId { get; set; } = AdUnits.AppOpenAdUnitId;

    public bool isBannerShowing { get; private set; }
    public bool isMRecShowing { get; private set; }

    public FullScreenAd? interstitial { get; private set; }
    public FullScreenAd? rewarded { get; private set; }
    public FullScreenAd? rewardedInterstitial { get; private set; }
    public int interstitialRetryAttempt => interstitial?.retryAttempt ?? 0;
    public int rewardedRetryAttempt => rewarded?.retryAttempt ?? 0;
    public int rewardedInterstitialRetryAttempt => rewardedInterstitial?.retryAttempt ?? 0;

    readonly AdPause pause = new();
    IMaxSdk sdk = null!;
    bool started;

    public override void Awake()
    {
        if (instance is { IsAlive: true } first && first != this && first.Host == Host)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (instance != this || started) return;
        started = true;
        sdk = AdServices.max ?? throw new InvalidOperationException("no ad SDK configured");
        sdk.OnSdkInitializedEvent += OnSdkInitialized;
        sdk.SetSdkKey(AdUnits.MaxSdkKey);
        sdk.InitializeSdk();
        FirebaseApp.CheckAndFixDependencies(Host, () =>
        {
            Log.Info("Firebase Initialized");
            // Collection follows the player's choice in the settings, off until they opt in.
            Analytics.SetAnalyticsCollectionEnabled(Analytics.HasConsent());
        });
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (!started) return;
        sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        interstitial?.Shutdown();
        rewarded?.Shutdown();
        rewardedInterstitial?.Shutdown();
        sdk.Events(MaxAdFormat.AppOpen).OnAdHiddenEvent -= OnAppOpenDismissedEvent;
        pause.Restore();
    }

    void OnSdkInitialized()
    {
        Log.Info("MAX SDK Initialized");
        interstitial = FullScreen(MaxAdFormat.Interstitial, InterstitialAdUnitId, "Interstitial");
        rewarded = FullScreen(MaxAdFormat.Rewarded, RewardedAdUnitId, "Rewarded ad");
        // The reward itself credits nothing here; the wheel runs its own unit for its claim.
        rewarded.onReward = _ => pause.Restore();
        rewardedInterstitial = FullScreen(MaxAdFormat.RewardedInterstitial, RewardedInterstitialAdUnitId, "Rewarded interstitial ad");
        InitializeViews();
        sdk.Events(MaxAdFormat.AppOpen).OnAdHiddenEvent += OnAppOpenDismissedEvent;
        sdk.LoadAd(MaxAdFormat.AppOpen, AppOpenAdUnitId);
    }

    FullScreenAd FullScreen(MaxAdFormat format, string unit, string label)
    {
        var ad = new FullScreenAd(this, sdk, format, unit, label)
        {
            onDisplayed = () => pause.Freeze(Time),
            onHidden = pause.Restore,
        };
        ad.Initialize();
        return ad;
    }

    void InitializeViews()
    {
        foreach (var (format, unit, name) in new[] { (MaxAdFormat.Banner, BannerAdUnitId, "Banner"), (MaxAdFormat.MRec, MRecAdUnitId, "MRec") })
        {
            var e = sdk.Events(format);
            e.OnAdLoadedEvent += (u, _) => { if (u == unit) Log.Info(name + " ad loaded"); };
            e.OnAdLoadFailedEvent += (u, err) => { if (u == unit) Log.Info(name + " ad failed to load with error code: " + err.Code); };
            e.OnAdClickedEvent += (u, _) => { if (u == unit) Log.Info(name + " ad clicked"); };
            e.OnAdRevenuePaidEvent += (u, _) => { if (u == unit) Log.Info(name + " ad revenue paid"); };
            sdk.CreateAdView(format, unit, MaxAdViewPosition.BottomCenter);
        }
        sdk.SetAdViewBackgroundColor(BannerAdUnitId, Color.black);
        if (isBannerShowing) sdk.ShowAdView(BannerAdUnitId);
        if (isMRecShowing) sdk.ShowAdView(MRecAdUnitId);
    }

    public void ShowInterstitial() => interstitial?.Show();
    public void ShowRewardedAd() => rewarded?.Show();

    /// <summary>Wanted on screen; the view itself steps aside during play and under a dialog waiting for an answer.</summary>
    public void ShowBanner()
    {
        isBannerShowing = true;
        if (sdk?.IsInitialized == true) sdk.ShowAdView(BannerAdUnitId);
    }

    public void HideBanner()
    {
        isBannerShowing = false;
        if (sdk?.IsInitialized == true) sdk.HideAdView(BannerAdUnitId);
    }

    void OnAppOpenDismissedEvent(string unit, MaxAdInfo info)
    {
        if (unit == AppOpenAdUnitId) sdk.LoadAd(MaxAdFormat.AppOpen, AppOpenAdUnitId);
    }
}
