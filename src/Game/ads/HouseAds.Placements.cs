/*
 * Serves ads by placement name through the same load, check and open steps as the unit-based
 * calls, so both share one pool of loaded keys and one full-screen slot. Initialize has to
 * complete first; until then Load and Show answer with a failure. A successful Show uses up the
 * loaded ad, so the placement must be loaded again before the next one.
 */
using VornBlast.Game.Platform;

namespace VornBlast.Game.Ads;

// The placement-based face of the house network: initialised once with a game identifier,
// then loaded and shown by placement name, each call with its own listener.
public sealed partial class HouseAds
{
    public const string PLACEMENT = "placement";

    public bool isInitialized { get; private set; }
    public bool isSupported => true;
    public string? gameId { get; private set; }

    public void Initialize(string id, bool testMode, IPlacementInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (string.IsNullOrWhiteSpace(id))
        {
            listener.OnInitializationFailed(PlacementInitializationError.INVALID_ARGUMENT, "A game identifier is required");
            return;
        }
        // Both properties are set before the listener is told, because PlacementAds starts its
        // loads inside that callback and they need isInitialized.
        Timer.ScheduleRealtime(this, 0.1f, () =>
        {
            gameId = id;
            isInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IPlacementLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!isInitialized)
        {
            listener.OnAdFailedToLoad(placementId, PlacementLoadError.INITIALIZE_FAILED, "Not initialised");
            return;
        }
        // If the placement is already loaded or still loading, the shared Load returns at once and
        // this listener gets no callback.
        Load(PlacementKey(placementId), placementId,
            () => listener.OnAdLoaded(placementId),
            (_, message) => listener.OnAdFailedToLoad(placementId, PlacementLoadError.NO_FILL, message));
    }

    /// <summary>A placement whose name says "Reward" pays after the countdown; the others are interstitials.</summary>
    public void Show(string placementId, IPlacementShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!isInitialized)
        {
            listener.OnShowFailure(placementId, PlacementShowError.NOT_INITIALIZED, "Not initialised");
            return;
        }
        // Not loaded, another ad showing or a refusal by AdGate leaves the loaded set as it was; a
        // drawn display failure has already used up the ad.
        if (Problem(PlacementKey(placementId)) is { } p)
        {
            listener.OnShowFailure(placementId, p.code == NOT_READY ? PlacementShowError.NOT_READY : PlacementShowError.INTERNAL_ERROR, p.message);
            return;
        }
        bool rewarded = placementId.Contains("Reward", StringComparison.OrdinalIgnoreCase);
        var view = Open(rewarded ? MaxAdFormat.Rewarded : MaxAdFormat.Interstitial, rewarded ? settings.rewardSeconds : settings.skipSeconds);
        view.onClick = () => listener.OnShowClick(placementId);
        // Reads view.earned because the argument is false for an interstitial even after its
        // countdown; one closed after skipSeconds still reports COMPLETED.
        view.onClosed = _ =>
        {
            showing = null;
            // Closed before the countdown ran out: skipped, which pays nothing.
            listener.OnShowComplete(placementId, view.earned ? PlacementShowCompletionState.COMPLETED : PlacementShowCompletionState.SKIPPED);
        };
        listener.OnShowStart(placementId);
    }

    /// <summary>
    /// The prefix keeps placements apart from ad units in the shared sets: "placement:X" never
    /// equals "Banner:X".
    /// </summary>
    static string PlacementKey(string placementId) => PLACEMENT + ":" + placementId;
}
