using VornBlast.Engine;

namespace VornBlast.Game.Progress;

public static partial class CUtils
{
    /// <summary>The page the rate request opens; set by the host from its configuration (per host). A desktop
    /// game has no store page of its own, so without a configured address the game never asks for a rating.</summary>
    public static string? storeAddress { get => R.storeAddress; set => R.storeAddress = value; }

    /// <summary>An http(s) address is configured for the rate request.</summary>
    public static bool IsRateConfigured =>
        Uri.TryCreate(storeAddress, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens an address in the browser; filled by the host (xdg-open on the desktop, a recorder in tests).</summary>
    public static Action<string>? urlOpener { get => R.urlOpener; set => R.urlOpener = value; }

    sealed class Rating
    {
        public string? storeAddress;
        public Action<string>? urlOpener;
    }
    static Rating R => HostSlot<Rating>.Get(static () => new Rating());

    /// <summary>Opens the game's store page.</summary>
    public static void RateGame()
    {
        if (!IsRateConfigured) { Log.Warn("RateGame: no rating page is configured"); return; }
        if (urlOpener == null) { Log.Warn("RateGame: no browser to open " + storeAddress); return; }
        urlOpener(storeAddress!);
    }
}
