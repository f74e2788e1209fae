using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>
/// The ad subsystem's configuration point and its persistent object: the house network
/// (answering both SDK shapes) on a canvas above the dialogs and below the toast, with
/// <see cref="HomeScreen"/>, <see cref="PlacementAds"/> and <see cref="AdController"/> on it.
/// <see cref="Spawn"/> makes it once per host; every scene load calls it. The banner and MREC
/// sit on a second canvas under the home screen's panels.
/// </summary>
public static class AdServices
{
    public const int SORTING_ORDER = 800;
    /// <summary>The banner and MREC: over the screen, under the home screen's panels (90) and the dialogs.</summary>
    public const int VIEW_SORTING_ORDER = 80;
    public const string OBJECT_NAME = "AdServices";

    static AdSettings settings = new();

    public static IMaxSdk? max { get; private set; }
    public static IPlacementAdNetwork? placements { get; private set; }
    public static bool enabled { get; private set; }

    public static void Configure(AdSettings? adSettings, bool on = true)
    {
        settings = adSettings ?? new AdSettings();
        enabled = on;
        max = null;
        placements = null;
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
        var house = go.AddComponent<HouseAds>(h => { h.settings = settings; h.adCanvas = go.transform; h.viewCanvas = views.transform; });
        max = house;
        placements = house;
        go.AddComponent<HomeScreen>();
        go.AddComponent<PlacementAds>();
        go.AddComponent<AdController>();
        return go;
    }
}
