using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>
/// Scene 0, the home screen: the title, the way to the map, the sound and music switches and
/// the player's coin total and rubies. The first time in a run it opens behind a short splash.
/// </summary>
public static class HomeScene
{
    public const string NAME = "Home";

    public static void Build(GameHost host) => Build(host, splash: false);

    public static void Build(GameHost host, bool splash)
    {
        ShellServices.Spawn(host);
        DialogTemplates.SpawnController(host, withExitgame: true);

        var canvas = UiFactory.Canvas("HomeCanvas", 0, host);
        UiFactory.Fill(canvas.transform, "Backdrop").gameObject.AddComponent<Image>(i => { i.sprite = MapSprites.HOME_BACKDROP; i.raycastTarget = false; });
        UiFactory.Panel(canvas.transform, "Logo", new Vector2(0, 330), new Vector2(600, 190), MapSprites.LOGO).raycastTarget = false;
        UiFactory.Label(canvas.transform, "Title", "Vorn-Blast", new Vector2(0, 345), new Vector2(560, 110), 84, Color.white, bold: true);
        UiFactory.Label(canvas.transform, "Subtitle", "Match three, stop the chain", new Vector2(0, 272), new Vector2(560, 50),
            UiFactory.SMALL_SIZE, new Color(1f, 0.92f, 0.7f));

        var totals = UiFactory.Node(canvas.transform, "Totals", new Vector2(0, 560), new Vector2(680, 80));
        CoinLabel(totals.transform, new Vector2(-170, 0));
        MapScene.RubyLabel(totals.transform, new Vector2(170, 0));

        var play = UiFactory.Button(canvas.transform, "ButtonPlay", "Play", new Vector2(0, 0), new Vector2(340, 130), UiSprites.BUTTON_GREEN);
        play.gameObject.AddComponent<ButtonPlay>(b => { b.gotoIndex = GameApp.MAP_SCENE; b.useScreenFader = true; });

        var board = LeaderboardScreen.Build(host);
        var tournaments = UiFactory.Button(canvas.transform, "ButtonLeaderboard", "Tournaments", new Vector2(0, -125), new Vector2(340, 90), UiSprites.BUTTON);
        tournaments.onClick.AddListener(() => board.gameObject.SetActive(true));

        UiFactory.SwitchButton<ButtonSoundToggle>(canvas.transform, "ButtonSound", "Sound", new Vector2(0, -240), 420);
        UiFactory.SwitchButton<ButtonMusicToggle>(canvas.transform, "ButtonMusic", "Music", new Vector2(0, -350), 420);

        canvas.AddComponent<HomeController>(c =>
        {
            c.donotDestroyOnLoad = PersistentServices.template;
            c.sceneName = NAME;
            c.music = Music.Type.Home;
        });
        if (splash) Splash.Spawn(host);
    }

    /// <summary>The coin icon and the player's coin total ("TotalCoins"), read when the screen opens.</summary>
    static void CoinLabel(Transform parent, Vector2 position)
    {
        var node = UiFactory.Node(parent, "Coins", position, new Vector2(240, 72));
        UiFactory.Panel(node.transform, "CoinIcon", new Vector2(-84, 0), new Vector2(56, 56), MapSprites.COIN).raycastTarget = false;
        var text = UiFactory.Label(node.transform, "CoinText", "", new Vector2(30, 0), new Vector2(170, 72), UiFactory.BODY_SIZE,
            Color.white, bold: true, alignment: TextAnchor.MiddleLeft);
        text.gameObject.AddComponent<CoinTotal>();
    }
}
