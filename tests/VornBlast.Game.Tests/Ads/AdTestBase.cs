using VornBlast.Game.Ads;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;

namespace VornBlast.Game.Tests.Ads;

/// <summary>The shell's scenes with the ad object spawned on the home scene; the ad network's behaviour per test.</summary>
public abstract class AdTestBase : ShellTestBase
{
    protected readonly MemoryEventLog events = new();

    protected AdTestBase(AdSettings? settings = null)
    {
        AdServices.Configure(settings ?? new AdSettings { loadFailureRate = 0, displayFailureRate = 0, loadSeconds = 0 });
        Analytics.Configure(events, TimeProvider.System);
        AdServices.Attach(host);
        Start(0);
        host.RunFor(0.5f); // the SDKs start and the first loads arrive
    }

    protected static HouseAds House => HouseAds.instance!;
    protected static HomeScreen Home => HomeScreen.instance!;
    protected static PlacementAds Placements => PlacementAds.Instance!;
    /// <summary>A screen ends asking for an interstitial, and the next screen opens.</summary>
    protected void AskInterstitialAndLeave()
    {
        PlacementAds.ShowInterstitialAfterSubmission();
        host.Scenes.LoadScene(1);
        host.Tick();
    }

    protected bool AdOnScreen => House.showing is { IsAlive: true } v && v.card.activeInHierarchy;

    protected override void Dispose(bool disposing)
    {
        AdServices.Configure(null, on: false);
        Analytics.Configure(null, TimeProvider.System);
        base.Dispose(disposing);
    }
}

/// <summary>Records how the placement network's shows of one kind ended.</summary>
internal sealed class ShowOutcomes
{
    public readonly List<string> completed = [];

    public ShowOutcomes(PlacementAds ads) => ads.onRewardedCompleted += completed.Add;
}
