namespace VornBlast.Game.Platform;

/// <summary>
/// Where the outside services the reward features reach are: configuration, never code.
/// A null address leaves its feature saying it is unavailable.
/// </summary>
public sealed record OutsideServices
{
    /// <summary>The world-time service's by-IP endpoint (answers JSON with `datetime`).</summary>
    public Uri? worldTime { get; init; }

    /// <summary>The maker's time endpoint (answers yyyy-MM-dd/HH:mm:ss, UTC).</summary>
    public Uri? makerTime { get; init; }

    /// <summary>The store page of the maker's wallet app.</summary>
    public string? walletAppStore { get; init; }

    /// <summary>The maker's wallet service (its sign-in page is under it).</summary>
    public Uri? walletService { get; init; }

    /// <summary>The payment provider's base address (its OAuth pages are under it).</summary>
    public Uri? zebedee { get; init; }

    /// <summary>The game's configuration server; the version is appended.</summary>
    public Uri? gameConfig { get; init; }

    /// <summary>The realtime database's REST root.</summary>
    public Uri? realtimeDb { get; init; }

    /// <summary>The addresses our own backend serves at <paramref name="baseUrl"/>, for the ones not configured otherwise.</summary>
    public OutsideServices OrServedBy(Uri baseUrl) => this with
    {
        worldTime = worldTime ?? new Uri(baseUrl, "api/ip"),
        makerTime = makerTime ?? new Uri(baseUrl, "timemanager.php"),
        walletService = walletService ?? new Uri(baseUrl, "wallet/"),
        walletAppStore = walletAppStore ?? new Uri(baseUrl, "wallet/app").AbsoluteUri,
        zebedee = zebedee ?? new Uri(baseUrl, "zbd/"),
        realtimeDb = realtimeDb ?? new Uri(baseUrl, "rtdb/"),
        gameConfig = gameConfig ?? new Uri(baseUrl, "config/"),
    };
}
