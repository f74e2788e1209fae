using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Progress;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Map;

/// <summary>
/// The game started through <see cref="GameApp"/> on a headless host with an empty store,
/// a manual clock and recording fakes; every static is put back afterwards.
/// </summary>
public abstract class MapTestBase : IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly RecordingBrowser browser = new();
    protected readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    protected const string RATE_PAGE = "https://vorn-blast.example/rate";

    protected MapTestBase() => ResetAll();

    /// <summary>Starts the game at the home screen; <paramref name="prepare"/> writes progress first.</summary>
    protected void Launch(Action? prepare = null, string? levelsDirectory = null)
    {
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            clock = clock,
            browser = browser,
            splash = false,
            levelsDirectory = levelsDirectory,
            storeAddress = RATE_PAGE,
        });
        prepare?.Invoke();
        host.Tick();
    }

    /// <summary>Starts the game straight on the map, as after the home screen's play button.</summary>
    protected void OpenMap(Action? prepare = null, string? levelsDirectory = null)
    {
        Launch(prepare, levelsDirectory);
        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.Tick(2);
    }

    /// <summary>Leaves the map and comes back, as a player returning from a level does.</summary>
    protected void ReopenMap()
    {
        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        host.Tick();
        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.Tick(2);
    }

    protected MapController Map => MapController.instance ?? throw new InvalidOperationException("no map");

    protected LevelButton Button(int level) =>
        host.Find(MapScene.LEVEL_BUTTON_PREFIX + level)?.GetComponent<LevelButton>()
        ?? throw new InvalidOperationException("no button for level " + level);

    protected Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.GetWorldRect();

    protected static int StarsShown(LevelButton b)
    {
        if (b.stars is not { activeInHierarchy: true }) return 0;
        int n = 0;
        foreach (var s in new[] { b.star1, b.star2, b.star3 })
            if (s is { activeInHierarchy: true }) n++;
        return n;
    }

    public void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    static void ResetAll()
    {
        CommonStatics.Reset();
        DialogController.ResetTemplates();
        ShellServices.Reset();
        LevelEndSeams.Reset();
        BackendClient.Reset();
    }
}
