namespace VornBlast.Game.Platform;

public enum PlacementInitializationError { UNKNOWN = 0, INTERNAL_ERROR = 1, INVALID_ARGUMENT = 2 }
public enum PlacementLoadError { UNKNOWN = 0, INITIALIZE_FAILED = 1, NO_FILL = 2, INVALID_ARGUMENT = 3 }
public enum PlacementShowError { UNKNOWN = 0, NOT_INITIALIZED = 1, NOT_READY = 2, ALREADY_SHOWING = 3, INTERNAL_ERROR = 4 }
/// <summary>How a shown ad ended: watched to the end, or closed before (no reward).</summary>
public enum PlacementShowCompletionState { UNKNOWN = 0, SKIPPED = 1, COMPLETED = 2 }

public interface IPlacementInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(PlacementInitializationError error, string message);
}

public interface IPlacementLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, PlacementLoadError error, string message);
}

public interface IPlacementShowListener
{
    void OnShowFailure(string placementId, PlacementShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, PlacementShowCompletionState state);
}

/// <summary>
/// The placement-based ad network's SDK: initialised once with a game identifier, then ads
/// loaded and shown by placement name, each call with its listener. Callbacks on the main thread.
/// </summary>
public interface IPlacementAdNetwork
{
    bool isInitialized { get; }
    bool isSupported { get; }
    void Initialize(string gameId, bool testMode, IPlacementInitializationListener listener);
    void Load(string placementId, IPlacementLoadListener listener);
    void Show(string placementId, IPlacementShowListener listener);
}
