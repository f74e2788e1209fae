using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Scenes;

/// <summary>
/// Scene 0, the home screen: the header with the player's sats, Zuvo, coins and rubies, the
/// reward feature buttons, the title, the way to the map and the sound and music switches;
/// the account panels over it. The first time in a run it opens behind a short splash.
/// </summary>
public static class HomeScene
{
    public const string NAME = "Home";

    public static void Build(GameHost host) => Build(host, splash: false);

    public static void Build(GameHost host, bool splash)
    {
        ShellServices.Spawn(host);
        var backend = BackendServices.Spawn(host).GetComponent<PlayfabGameController>();
        DialogTemplates.SpawnController(host, withBackKeyQuit: true);

        var canvas = UiFactory.Canvas("HomeCanvas", 0, host);
        UiFactory.Fill(canvas.transform, "Backdrop").gameObject.AddComponent<Image>(i => { i.sprite = MapSprites.HOME_BACKDROP; i.raycastTarget = false; });
        UiFactory.Panel(canvas.transform, "Logo", new Vector2(0, 335), new Vector2(600, 190), MapSprites.LOGO).raycastTarget = false;
        UiFactory.Label(canvas.transform, "Title", "Vorn-Blast", new Vector2(0, 350), new Vector2(560, 110), 84, Color.white, bold: true);
        UiFactory.Label(canvas.transform, "Subtitle", "Match three, stop the chain", new Vector2(0, 277), new Vector2(560, 50),
            UiFactory.SMALL_SIZE, new Color(1f, 0.92f, 0.7f));

        var header = HomeHeader.Build(canvas.transform);

        var play = UiFactory.Button(canvas.transform, "ButtonPlay", "Play", new Vector2(0, -120), new Vector2(340, 130), UiSprites.BUTTON_GREEN);
        play.gameObject.AddComponent<ButtonPlay>(b => { b.gotoIndex = GameApp.MAP_SCENE; b.useScreenFader = true; });

        UiFactory.SwitchButton<ButtonSoundToggle>(canvas.transform, "ButtonSound", "Sound", new Vector2(-130, -320), 250);
        UiFactory.SwitchButton<ButtonMusicToggle>(canvas.transform, "ButtonMusic", "Music", new Vector2(130, -320), 250);
        UiFactory.Button(canvas.transform, "ButtonSettings", "Settings", new Vector2(0, -430), new Vector2(510, 88))
            .onClick.AddListener(() =>
            {
                Sound.instance?.PlayButton();
                DialogController.instance?.ShowDialog(DialogType.Settings, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
            });

        // the panels live with this screen; the long-lived controller learns them anew each time
        backend?.panels.Register(AccountPanels.Build(host, header.status));

        canvas.AddComponent<HomeController>(c =>
        {
            c.keepAcrossScenes = PersistentServices.template;
            c.sceneName = NAME;
            c.music = Music.Type.Home;
        });
        if (splash) Splash.Spawn(host);
    }
}
