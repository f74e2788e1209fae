using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// One installation of the game (its identity and its settings store) started on a fresh
/// headless host against a backend, as the desktop starts it. Each <see cref="Launch"/> is a
/// new start of the game; the host's clock is also the server's (<see cref="HostClock"/>).
/// </summary>
public sealed class GameInstall(IHttpTransport transport, Uri backend, string titleId)
{
    public readonly string installationId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    public readonly MemorySettingsStore store = new();
    public HeadlessHost host { get; private set; } = null!;

    public HeadlessHost Launch()
    {
        host = new HeadlessHost().MadeCurrent();
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            splash = false,
            http = transport,
            backend = new PlayFabSettings { TitleId = titleId, BaseUrl = backend },
            installationId = installationId,
        });
        host.Tick();
        return host;
    }

    public PlayfabGameController Controller => PlayfabGameController.Instance!;

    /// <summary>Steps frames in real time until <paramref name="condition"/> holds (network answers need real time).</summary>
    public void Until(Func<bool> condition, string what)
    {
        try { Pump.Until(host, condition); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException("timed out waiting for " + what); }
    }

    public void Settle()
    {
        if (PlayFabClientAPI.Client is { } client) Pump.Settle(host, client);
    }

    public bool Shown(string name) => host.Find(name) is { activeInHierarchy: true };

    public string TextOf(string name) => host.Find(name)!.GetComponent<Text>()!.text;

    public void TypeName(string name)
    {
        host.Find(AccountPanels.NAME_FIELD)!.GetComponent<InputField>()!.ActivateInputField();
        host.TypeText(name);
        host.Tick();
    }

    /// <summary>From the map, plays level 1 with the autoplayer until it is won (a lost level is replayed).</summary>
    public CompleteDialog WinLevel1(Action? eachFrame = null)
    {
        host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 1);
        for (int attempt = 1; attempt <= 10; attempt++)
        {
            // the server has the run's start before play goes on, as it has at a person's pace: the
            // bot's frames are instant, and a start answered late would make the won run look short
            Until(() => host.Scenes.activeSceneIndex == GameApp.LEVEL_SCENE && MainController.instance != null, "the level scene");
            Settle();
            var shown = PlayLevel(eachFrame);
            if (shown.isWin) return shown;
            var lost = MainController.instance;
            host.ClickButton("ButtonReplay");
            Until(() => MainController.instance is { IsAlive: true } m && m != lost, "the level to restart");
        }
        throw new Xunit.Sdk.XunitException("the autoplayer lost level 1 ten times");
    }

    /// <summary>Plays the open level to its end with the autoplayer and returns the complete dialog.</summary>
    public CompleteDialog PlayLevel(Action? eachFrame = null)
    {
        Until(() => host.Scenes.activeSceneIndex == GameApp.LEVEL_SCENE && MainController.instance != null, "the level scene");
        var bot = Autoplayer.ForHeadless(host);
        double end = host.Time.unscaledTimeAsDouble + 600;
        CompleteDialog? shown;
        while ((shown = Shown()) == null)
        {
            Assert.True(host.Time.unscaledTimeAsDouble < end, "no end of level within 600 s");
            bot.Step();
            host.Tick();
            eachFrame?.Invoke();
        }
        host.RunFor(1);
        return shown;
    }

    static CompleteDialog? Shown() =>
        DialogController.instance is { IsAlive: true } d && d.IsDialogShowing(DialogType.Complete) ? d.current as CompleteDialog : null;
}

/// <summary>The server's clock following a game host's: a level that took 30 s of play took 30 s for the server too.</summary>
public sealed class HostClock(DateTimeOffset start) : TimeProvider
{
    volatile HeadlessHost? host;
    double offset;

    /// <summary>From now on the clock follows <paramref name="next"/> (a new start of the game), without going back.</summary>
    public void Follow(HeadlessHost next)
    {
        offset = Seconds() - next.Time.unscaledTimeAsDouble;
        host = next;
    }

    double Seconds() => host is { } h ? h.Time.unscaledTimeAsDouble + offset : offset;

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(Seconds());
}
