using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Ads;

/// <summary>
/// The ad subsystem's configuration point and its persistent object: the house network
/// (answering both SDK shapes) on a canvas above the dialogs and below the toast, with
/// <see cref="HomeScreen"/> and <see cref="PlacementAds"/> on it.
/// <see cref="Spawn"/> makes it once per host; every scene load calls it. The banner and MREC
/// sit on a second canvas under the home screen's panels.
/// </summary>
public static class AdServices
{
    public const int SORTING_ORDER = 800;
    /// <summary>The banner and MREC: over the screen, under the home screen's panels (90) and the dialogs.</summary>
    public const int VIEW_SORTING_ORDER = 80;
    public const string OBJECT_NAME = "AdServices";

    // Each host has its own network and switch.
    sealed class State
    {
        public AdSettings settings = new();
        public IMaxSdk? max;
        public IPlacementAdNetwork? placements;
        public bool enabled;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    public static IMaxSdk? max => S.max;
    public static IPlacementAdNetwork? placements => S.placements;
    public static bool enabled => S.enabled;

    public static void Configure(AdSettings? adSettings, bool on = true)
    {
        var s = S;
        s.settings = adSettings ?? new AdSettings();
        s.enabled = on;
        s.max = null;
        s.placements = null;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, object> attached = [];

    /// <summary>Spawns the ad object with every scene of <paramref name="host"/> and wants the banner on the screens outside play.</summary>
    public static void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!enabled || !attached.TryAdd(host, attached)) return;
        host.Scenes.sceneLoaded += index =>
        {
            if (Spawn(host) == null || HomeScreen.instance is not { IsAlive: true } home) return;
            // the home screen has room for it at the bottom; the map's bar and a level do not
            if (index == GameApp.HOME_SCENE) home.ShowBanner();
            else home.HideBanner();
        };
    }

    public static GameObject? Spawn(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!enabled) return null;
        if (HouseAds.instance is { IsAlive: true } live && live.Host == host) return live.gameObject;
        var go = new GameObject(OBJECT_NAME, host);
        host.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>(c => c.sortingOrder = SORTING_ORDER);
        var views = new GameObject(OBJECT_NAME + "Views", host);
        host.DontDestroyOnLoad(views);
        views.AddComponent<Canvas>(c => c.sortingOrder = VIEW_SORTING_ORDER);
        var s = S;
        var house = go.AddComponent<HouseAds>(h => { h.settings = s.settings; h.adCanvas = go.transform; h.viewCanvas = views.transform; });
        s.max = house;
        s.placements = house;
        go.AddComponent<HomeScreen>();
        go.AddComponent<PlacementAds>();
        return go;
    }
}
