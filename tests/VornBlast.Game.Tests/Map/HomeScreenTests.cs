/*
 * Drives the home screen as a player would: it launches the app on a headless host, presses
 * buttons by name and lets time run until fades and popups are done. Saved values are put in place
 * before or during Launch, so that the screen shows them once it is built. Results are read from
 * the text on screen and, where it matters, from the store and the controllers behind it.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Hunt;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Map;

public sealed class HomeScreenTests : MapTestBase
{
    static string TextOf(GameHost host, string name) => host.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_home_screen_shows_the_title_the_coin_total_and_the_rubies()
    {
        // Coins come from the store, while the ruby balance is set through its controller in the
        // launch callback.
        store.SetInt(PrefKeys.TOTAL_COINS, 1500);
        Launch(() => CurrencyController.SetBalance(37));

        Assert.Equal(GameApp.HOME_SCENE, host.Scenes.activeSceneIndex);
        Assert.Equal("Vorn-Blast", TextOf(host, "Title"));
        Assert.Equal("1500", TextOf(host, "CoinText"));
        Assert.Equal("37", TextOf(host, "RubyText"));
    }

    [Fact]
    public void Treasure_found_in_the_hunt_raises_the_coins_and_rubies_in_the_header()
    {
        store.SetInt(PrefKeys.TOTAL_COINS, 1500);
        Launch(() => CurrencyController.SetBalance(37));

        host.ClickButton("ButtonWheel");
        host.ClickButton("ButtonTreasureHunt");
        host.Tick();
        // These are positions in the reward table, not box numbers; the buttons are named by
        // lootboxId, so each reward is looked up first.
        var hunt = HuntController.ins!;
        // three keys on the shipped table's 10 gold, 20 gold and 2 gems
        int[] rewards = [0, 6, 2];
        // Pins the amounts that the totals below rest on: 1500 + 10 + 20 = 1530 coins and 37 + 2 =
        // 39 rubies.
        Assert.Equal([10, 20, 2], rewards.Select(r => hunt.LootboxRewards[r].rewardAmount));
        foreach (int r in rewards) host.ClickButton("Lootbox" + hunt.LootboxRewards[r].lootboxId);
        Assert.True(host.RunUntil(() => hunt.popupPanel.activeSelf, 3));
        host.ClickButton("ButtonClaimTreasure");
        host.RunFor(0.6f);

        Assert.Equal("1530", TextOf(host, "CoinText"));
        Assert.Equal("39", TextOf(host, "RubyText"));
        Assert.Equal(1530, store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(39, CurrencyController.GetBalance());
    }

    [Fact]
    public void Play_goes_to_the_map_through_the_fader_and_back_returns_home()
    {
        Launch();

        host.ClickButton("ButtonPlay");
        Assert.Equal(GameApp.HOME_SCENE, host.Scenes.activeSceneIndex); // still covering the screen
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, 1));
        Assert.NotNull(MapController.instance);
        host.RunFor(1);

        host.PressBack();
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.HOME_SCENE, 1));
    }

    [Fact]
    public void The_switches_on_the_home_screen_turn_sound_and_music_off_and_stay_off()
    {
        Launch();

        host.ClickButton("ButtonSound");
        host.ClickButton("ButtonMusic");

        Assert.False(Sound.IsEnabled());
        Assert.False(Music.IsEnabled());
        // Loading the scene again builds new buttons, so their state must come from the saved
        // setting and not from the old objects.
        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        host.Tick();
        Assert.False(host.Find("ButtonSound")!.GetComponent<ButtonSoundToggle>()!.IsOn);
        Assert.False(host.Find("ButtonMusic")!.GetComponent<ButtonMusicToggle>()!.IsOn);
    }

    [Fact]
    public void The_splash_covers_the_first_home_screen_only_and_then_lets_presses_through()
    {
        // The splash option is left unset here, and its default shows the splash.
        GameApp.Start(host, new GamePlatform { store = store, clock = clock });
        host.Tick();

        // A press that cannot reach its button makes ClickButton throw, which is how the covering
        // is proved.
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("ButtonPlay"));
        host.RunFor(Splash.HOLD + Splash.FADE + 0.1f);
        Assert.Null(host.Find("Splash"));

        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.Tick();
        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        host.Tick();
        Assert.Null(host.Find("Splash"));
        // Not throwing is the check: nothing covers the button any more.
        host.ClickButton("ButtonPlay");
    }
}
