using VornBlast.Game.Platform;

namespace VornBlast.Game.Rewards;

/// <summary>
/// Deployment values of the reward layer: where the ZEBEDEE authorisation service, the
/// world-time service and the maker's wallet service are, and the game's registrations
/// at them. The desktop fills them from configuration (the embedded backend serves all
/// stand-ins, so by default every address is the backend's own).
/// </summary>
public sealed record RewardSettings
{
    /// <summary>Base address of the ZEBEDEE API, ending in "/" (the stand-in: {backend}/zbd/).</summary>
    public string zbdBaseUrl { get; init; } = "";
    public string zbdClientId { get; init; } = "vornblast-desktop";
    /// <summary>Path under the deep-link base the ZEBEDEE sign-in returns to.</summary>
    public string zbdRedirectPath { get; init; } = "zbd/callback";

    /// <summary>Also keep the linked account's record in the realtime database (on where one is configured).</summary>
    public bool zbdUseRealtimeDb { get; init; }

    /// <summary>The world-time by-IP endpoint ({service}/api/ip).</summary>
    public string worldTimeUrl { get; init; } = "";
    /// <summary>The maker's time endpoint ({service}/timemanager.php).</summary>
    public string makerTimeUrl { get; init; } = "";

    /// <summary>The wallet service's address; its sign-in page is this address + "/login".</summary>
    public string walletServiceUrl { get; init; } = "";
    public string walletApiKey { get; init; } = "qsu";
    /// <summary>Path under the deep-link base the wallet-service login returns to.</summary>
    public string walletRedirectPath { get; init; } = "wallet/connect";
    /// <summary>The wallet app's withdraw screen, as a page the browser opens (empty: no wallet app).</summary>
    public string walletAppUrl { get; init; } = "";
    /// <summary>The wallet app's store page.</summary>
    public string walletStoreUrl { get; init; } = "";

    /// <summary>The addresses of the configured outside services, with the game's default registrations.</summary>
    public static RewardSettings From(OutsideServices s) => new()
    {
        zbdBaseUrl = s.zebedee?.AbsoluteUri ?? "",
        zbdUseRealtimeDb = s.realtimeDb != null,
        worldTimeUrl = s.worldTime?.AbsoluteUri ?? "",
        makerTimeUrl = s.makerTime?.AbsoluteUri ?? "",
        walletServiceUrl = s.walletService?.AbsoluteUri.TrimEnd('/') ?? "",
        walletAppUrl = s.walletService is { } w ? new Uri(w, "app/withdraw").AbsoluteUri : "",
        walletStoreUrl = s.walletAppStore ?? "",
    };
}
