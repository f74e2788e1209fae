using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Rewards;

/// <summary>
/// The reward layer's configuration point: the platform's deep links, browser and HTTP, the
/// settings store and the <see cref="RewardSettings"/>. Unconfigured, every reward screen
/// stays quiet (nothing opens, no time is fetched) instead of failing.
/// </summary>
public static class RewardServices
{
    // Each game host has its own.
    sealed class Services
    {
        public IDeepLinks? deepLinks;
        public IBrowser? browser;
        public IHttpTransport? http;
        public RewardSettings settings = new();
    }
    static Services S => HostSlot<Services>.Get(static () => new Services());

    public static IDeepLinks? deepLinks => S.deepLinks;
    public static IBrowser? browser => S.browser;
    public static IHttpTransport? http => S.http;
    public static RewardSettings settings => S.settings;

    public static void Configure(IDeepLinks? links, IBrowser? browserService, IHttpTransport? transport, RewardSettings? rewardSettings)
    {
        var s = S;
        s.deepLinks = links;
        s.browser = browserService;
        s.http = transport;
        s.settings = rewardSettings ?? new RewardSettings();
        ServerTimeSource.Configure(transport, s.settings.worldTimeUrl, s.settings.makerTimeUrl);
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
