using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Ads;

/// <summary>
/// Our own ad network in place of the two outside ones: it answers both SDK shapes
/// (<see cref="IMaxSdk"/> and <see cref="IPlacementAdNetwork"/>) and shows our own promotions.
/// Loads take a moment and fail at the configured rate; a placeholder unit never loads; a show
/// fails when the ad is not ready, when <see cref="AdGate"/> forbids it, or at the display
/// failure rate. Lives on the persistent ad object, so its timers survive scene changes.
/// </summary>
public sealed partial class HouseAds : Component, IMaxSdk, IPlacementAdNetwork
{
    public const int NO_FILL = 204, NOT_READY = -24, CANNOT_SHOW = -23, INVALID_UNIT = -5603;
    const string PLACEHOLDER = "ENTER_";

    public static HouseAds? instance { get => HostSlot<HouseAds>.Value; private set => HostSlot<HouseAds>.Value = value; }

    public AdSettings settings { get; set; } = new();
    /// <summary>The canvas the full-screen ads are drawn on, above everything but the toast.</summary>
    public Transform adCanvas { get; set; } = null!;
    /// <summary>The canvas of the banner and MREC: above the screen, below its panels and dialogs.</summary>
    public Transform viewCanvas { get; set; } = null!;

    readonly Dictionary<MaxAdFormat, MaxAdEvents> events = [];
    readonly HashSet<string> loading = [], ready = [];
    Rng draws = null!;
    int nextCreative;

    public HouseAdView? showing { get; private set; }
    public bool IsInitialized { get; private set; }
    public event Action? OnSdkInitializedEvent;

    public override void Awake()
    {
        instance = this;
        draws = new Rng(settings.seed);
        foreach (var f in Enum.GetValues<MaxAdFormat>()) events[f] = new MaxAdEvents();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (viewCanvas != null) Destroy(viewCanvas.gameObject);
    }

    public void SetSdkKey(string sdkKey) => ArgumentException.ThrowIfNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        if (IsInitialized) return;
        Timer.ScheduleRealtime(this, 0.1f, () =>
        {
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    public MaxAdEvents Events(MaxAdFormat format) => events[format];

    public void LoadAd(MaxAdFormat format, string adUnitId) =>
        Load(Key(format, adUnitId), adUnitId,
            () => events[format].RaiseLoaded(adUnitId, Info(adUnitId)),
            (code, message) => events[format].RaiseLoadFailed(adUnitId, new MaxErrorInfo(code, message)));

    public bool IsAdReady(MaxAdFormat format, string adUnitId) => ready.Contains(Key(format, adUnitId));

    public void ShowAd(MaxAdFormat format, string adUnitId)
    {
        var e = events[format];
        var info = Info(adUnitId);
        if (Problem(Key(format, adUnitId)) is { } p)
        {
            e.RaiseDisplayFailed(adUnitId, new MaxErrorInfo(p.code, p.message), info);
            return;
        }
        float countdown = format is MaxAdFormat.Rewarded or MaxAdFormat.RewardedInterstitial ? settings.rewardSeconds
            : format == MaxAdFormat.AppOpen ? 0 : settings.skipSeconds;
        var view = Open(format, countdown);
        view.onClick = () => e.RaiseClicked(adUnitId, info);
        view.onEarned = () => e.RaiseReward(adUnitId, new MaxReward("coins", 1), info);
        view.onClosed = _ => { showing = null; e.RaiseHidden(adUnitId, info); };
        e.RaiseDisplayed(adUnitId, info);
        e.RaiseRevenuePaid(adUnitId, info);
    }

    /// <summary>Loads <paramref name="key"/> after the load time; a placeholder unit or a failed draw reports the failure.</summary>
    void Load(string key, string unit, Action onLoaded, Action<int, string> onFailed)
    {
        if (ready.Contains(key) || !loading.Add(key)) return;
        Timer.ScheduleRealtime(this, settings.loadSeconds, () =>
        {
            loading.Remove(key);
            if (unit.StartsWith(PLACEHOLDER, StringComparison.Ordinal)) onFailed(INVALID_UNIT, "Invalid ad unit " + unit);
            else if (draws.Value < settings.loadFailureRate) onFailed(NO_FILL, "No fill");
            else
            {
                ready.Add(key);
                onLoaded();
            }
        });
    }

    /// <summary>Why the ad of <paramref name="key"/> cannot show now; a show consumes the loaded ad either way.</summary>
    (int code, string message)? Problem(string key)
    {
        if (!ready.Contains(key)) return (NOT_READY, "Ad not ready");
        if (showing is { IsAlive: true }) return (CANNOT_SHOW, "Another ad is showing");
        if (AdGate.Refusal(Host) is { } why) return (CANNOT_SHOW, "Ads do not show while " + why);
        ready.Remove(key);
        if (draws.Value < settings.displayFailureRate) return (CANNOT_SHOW, "The ad failed to display");
        return null;
    }

    HouseAdView Open(MaxAdFormat format, float countdown)
    {
        var list = HouseAdCreative.All(LevelController.GetUnlockLevel());
        var creative = list[nextCreative++ % list.Count];
        showing = HouseAdView.Build(adCanvas, format, creative, countdown);
        return showing;
    }

    static string Key(MaxAdFormat format, string unit) => format + ":" + unit;
    static MaxAdInfo Info(string unit) => new(unit, "House", "house-" + unit, 0.0);
}
