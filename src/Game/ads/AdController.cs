using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// The older ad facade: a rewarded-video request with its two callbacks, and the interstitial
/// calls, which forward to the placement network.
/// </summary>
public sealed class AdController : Component
{
    public static AdController? Instance { get => HostSlot<AdController>.Value; private set => HostSlot<AdController>.Value = value; }

    public bool showAdOnStart { get; set; }
    public string bannerPlacement { get; private set; } = "";
    public string interstitialPlacement { get; private set; } = "";
    public string rewardedPlacement { get; private set; } = "";
    public bool isRewardedVideoLoading { get; private set; }
    public bool isRewardedVideoCancelled { get; private set; }

    Action? onRewarded, onRewardVideoCancelled;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        bannerPlacement = "Banner_Android";
        interstitialPlacement = "Interstitial_Android";
        rewardedPlacement = "Rewarded_Android";
    }

    /// <summary>Keeps the callbacks of one request; a second request while one runs is ignored.</summary>
    public void WatchRewardedVideo(Action? rewarded, Action? cancelled)
    {
        if (isRewardedVideoLoading) return;
        isRewardedVideoLoading = true;
        onRewarded = rewarded;
        onRewardVideoCancelled = cancelled;
    }

    /// <summary>The reward path of the current request.</summary>
    public void RewardCompleted()
    {
        if (!isRewardedVideoLoading) return;
        isRewardedVideoLoading = false;
        onRewarded?.Invoke();
    }

    public void RewardCancel()
    {
        isRewardedVideoLoading = false;
        isRewardedVideoCancelled = true;
        onRewardVideoCancelled?.Invoke();
    }

    public void Reset()
    {
        isRewardedVideoLoading = false;
        isRewardedVideoCancelled = false;
    }

    public void ShowInterstitialAd() => PlacementAds.ShowInterstitialAfterSubmission();

    /// <summary>Shows the interstitial one time in <paramref name="r"/> (at random, from the game's source).</summary>
    public void ShowInterstitialAdRandom(int r)
    {
        if (r <= 1 || Rng.Range(0, r) == 0) ShowInterstitialAd();
    }

    /// <summary>For callers without the component at hand (the tournament submission): an interstitial when one may show.</summary>
    public static void ShowInterstitialAfterSubmission()
    {
        if (Instance is { IsAlive: true } ads) ads.ShowInterstitialAd();
        else PlacementAds.ShowInterstitialAfterSubmission();
    }
}
