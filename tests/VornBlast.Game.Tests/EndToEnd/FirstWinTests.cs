using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Tests.Map;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// A first launch played through, as a player would: home, map, level 1 won by the
/// autoplayer through the pointer, the complete dialog, and back on the map level 1 starred
/// and level 2 open. Everything goes through the widgets and the scenes the game builds.
/// </summary>
public sealed class FirstWinTests : MapTestBase
{
    const int MAX_ATTEMPTS = 10;
    const float MAX_LEVEL_SECONDS = 600;

    [Fact]
    public void A_new_player_wins_level_1_and_finds_it_starred_on_the_map_with_level_2_open()
    {
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, browser = browser });
        Assert.False(store.HasKey("unlocked_level"));

        // the splash first, then the home screen takes presses
        Assert.True(host.RunUntil(() => host.Find("Splash") == null, 3));
        host.ClickButton("ButtonPlay");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, 2));
        host.RunFor(0.5f);
        Assert.Equal(0, StarsShown(Button(1)));
        Assert.False(Button(2).GetComponent<Button>()!.interactable);

        host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 1);
        var dialog = PlayUntilWon();

        Assert.True(dialog.isWin);
        Assert.InRange(dialog.numStars, 1, 3);
        Assert.Equal(CompleteDialog.WIN_COINS, store.GetInt(PrefKeys.TOTAL_COINS, 0));
        host.RunFor(2); // the stars and the score count up
        Assert.Equal(dialog.score.ToString(), dialog.scoreText!.text);

        host.ClickButton("ButtonMenu");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.MAP_SCENE && MapController.instance != null, 2));
        host.RunFor(0.5f);

        Assert.Equal(dialog.numStars, StarsShown(Button(1)));
        Assert.True(Button(2).GetComponent<Button>()!.interactable);
        Assert.NotNull(Button(2).effect);
        Assert.False(Button(3).GetComponent<Button>()!.interactable);

        host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 2);
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.LEVEL_SCENE, 2));
        host.Tick();
        Assert.Equal(2, MainController.instance!.level);
    }

    /// <summary>Lets the autoplayer play; a lost level is replayed from its dialog, as a player would.</summary>
    CompleteDialog PlayUntilWon()
    {
        for (int attempt = 1; attempt <= MAX_ATTEMPTS; attempt++)
        {
            Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.LEVEL_SCENE && MainController.instance != null, 2));
            var bot = Autoplayer.ForHeadless(host);
            double end = host.Time.unscaledTimeAsDouble + MAX_LEVEL_SECONDS;
            CompleteDialog? shown = null;
            while ((shown = Shown()) == null)
            {
                Assert.True(host.Time.unscaledTimeAsDouble < end, $"attempt {attempt}: no end of level within {MAX_LEVEL_SECONDS} s");
                bot.Step();
                host.Tick();
            }
            host.RunFor(1); // the dialog's show animation
            if (shown.isWin) return shown;
            var lost = MainController.instance;
            host.ClickButton("ButtonReplay");
            Assert.True(host.RunUntil(() => MainController.instance is { IsAlive: true } m && m != lost, 2), "the level did not restart");
        }
        throw new Xunit.Sdk.XunitException($"the autoplayer lost level 1 {MAX_ATTEMPTS} times");
    }

    static CompleteDialog? Shown() =>
        DialogController.instance is { IsAlive: true } d && d.IsDialogShowing(DialogType.Complete) ? d.current as CompleteDialog : null;
}
