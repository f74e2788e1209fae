namespace VornBlast.Game;

/// <summary>
/// The reward layer's configuration point: the platform's deep links, browser and HTTP, the
/// settings store and the <see cref="RewardSettings"/>. Unconfigured, every reward screen
/// stays quiet (nothing opens, no time is fetched) instead of failing.
/// </summary>
public static class RewardServices
{
    public static IDeepLinks? deepLinks { get; private set; }
    public static IBrowser? browser { get; private set; }
    public static IHttpTransport? http { get; private set; }
    public static RewardSettings settings { get; private set; } = new();

    public static void Configure(IDeepLinks? links, IBrowser? browserService, IHttpTransport? transport, RewardSettings? rewardSettings)
    {
        deepLinks = links;
        browser = browserService;
        http = transport;
        settings = rewardSettings ?? new RewardSettings();
    }

    public static void Reset() => Configure(null, null, null, null);

    /// <summary>An address the game receives links at: the deep-link base plus <paramref name="path"/>.</summary>
    public static string RedirectAddress(string path)
    {
        var b = deepLinks?.redirectBase ?? "";
        if (b.Length == 0) return "";
        return b.TrimEnd('/') + "/" + path.TrimStart('/');
    }

    /// <summary>Opens an address in the browser; false (and a warning) when there is none.</summary>
    public static bool Open(string url, string what)
    {
        if (browser == null || string.IsNullOrEmpty(url))
        {
            Engine.Log.Warn("No browser to open " + what);
            return false;
        }
        browser.OpenUrl(url);
        return true;
    }
}
