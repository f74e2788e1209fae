using VornBlast.Engine;

namespace VornBlast.Game;

public static partial class CUtils
{
    /// <summary>The game's store page; product configuration, set by the host at start-up (per host).</summary>
    public static string storeAddress { get => R.storeAddress; set => R.storeAddress = value; }

    /// <summary>Opens an address in the browser; filled by the host (xdg-open on the desktop, a recorder in tests).</summary>
    public static Action<string>? urlOpener { get => R.urlOpener; set => R.urlOpener = value; }

    sealed class Rating
    {
        public string storeAddress = "https://play.google.com/store/apps/details?id=com.vornblast.game";
        public Action<string>? urlOpener;
    }
    static Rating R => HostSlot<Rating>.Get(static () => new Rating());

    /// <summary>Opens the game's store page.</summary>
    public static void RateGame()
    {
        if (urlOpener == null) { Log.Warn("RateGame: no browser to open " + storeAddress); return; }
        urlOpener(storeAddress);
    }
}
