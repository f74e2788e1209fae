using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// The mediated network's side of the game, alive for the whole run: it starts the SDK and the
/// analytics and creates the banner view. The interstitial and rewarded units load only once
/// something asks for them (<see cref="Prepare"/> or their show): no flow of the game shows
/// them, and a unit nobody shows is not kept loading and retrying. The rewarded-interstitial,
/// MREC and app-open units have no show at all and are never loaded. A full-screen ad freezes the game
/// (time scale and sound) and gives back what was there before. Only the first instance works;
/// a later one removes itself.
/// </summary>
public sealed class HomeScreen : Component
{
    public static HomeScreen? instance { get => HostSlot<HomeScreen>.Value; private set => HostSlot<HomeScreen>.Value = value; }

    public string InterstitialAdUnitId { get; set; } = AdUnits.InterstitialAdUnitId;
    public string RewardedAdUnitId { get; set; } = AdUnits.RewardedAdUnitId;
    public string BannerAdUnitId { get; set; } = AdUnits.BannerAdUnitId;

    public bool isBannerShowing { get; private set; }

    public FullScreenAd? interstitial { get; private set; }
    public FullScreenAd? rewarded { get; private set; }
    public int interstitialRetryAttempt => interstitial?.retryAttempt ?? 0;
    public int rewardedRetryAttempt => rewarded?.retryAttempt ?? 0;

    readonly AdPause pause = new();
    /// <summary>
    /// Null until Start despite its declared type, which is why the public methods test it.
    /// </summary>
    IMaxSdk sdk = null!;
    bool started;

    public override void Awake()
    {
        // A dead instance, or one from another host, does not block this one. A duplicate takes
        // its whole game object with it, including the other components there.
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
            Log.Debug("Firebase Initialized");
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
        pause.Restore();
    }

    void OnSdkInitialized()
    {
        Log.Debug("MAX SDK Initialized");
        InitializeViews();
        foreach (var format in wanted) Prepare(format);
    }

    readonly HashSet<MaxAdFormat> wanted = [];

    /// <summary>Starts keeping the interstitial or rewarded unit loaded (once the SDK is up).</summary>
    public void Prepare(MaxAdFormat format)
    {
        wanted.Add(format);
        if (sdk?.IsInitialized != true) return;
        if (format == MaxAdFormat.Interstitial) interstitial ??= FullScreen(format, InterstitialAdUnitId, "Interstitial");
        else if (format == MaxAdFormat.Rewarded && rewarded == null)
        {
            rewarded = FullScreen(format, RewardedAdUnitId, "Rewarded ad");
            // The reward itself credits nothing here; the wheel runs its own unit for its claim.
            rewarded.onReward = _ => pause.Restore();
        }
    }

    FullScreenAd FullScreen(MaxAdFormat format, string unit, string label)
    {
        // The callbacks are set before Initialize, which subscribes to the events and starts the
        // first load. FullScreenAd calls onHidden after a display failure too, so the pause is
        // undone on both paths.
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
        var e = sdk.Events(MaxAdFormat.Banner);
        e.OnAdLoadedEvent += (u, _) => { if (u == BannerAdUnitId) Log.Debug("Banner ad loaded"); };
        e.OnAdLoadFailedEvent += (u, err) => { if (u == BannerAdUnitId) Log.Debug("Banner ad failed to load with error code: " + err.Code); };
        e.OnAdClickedEvent += (u, _) => { if (u == BannerAdUnitId) Log.Debug("Banner ad clicked"); };
        e.OnAdRevenuePaidEvent += (u, _) => { if (u == BannerAdUnitId) Log.Debug("Banner ad revenue paid"); };
        sdk.CreateAdView(MaxAdFormat.Banner, BannerAdUnitId, MaxAdViewPosition.BottomCenter);
        sdk.SetAdViewBackgroundColor(BannerAdUnitId, Color.black);
        if (isBannerShowing) sdk.ShowAdView(BannerAdUnitId);
    }

    // A unit asked for the first time starts loading; it shows from the next ask on.
    public void ShowInterstitial() { Prepare(MaxAdFormat.Interstitial); interstitial?.Show(); }
    public void ShowRewardedAd() { Prepare(MaxAdFormat.Rewarded); rewarded?.Show(); }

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
}
