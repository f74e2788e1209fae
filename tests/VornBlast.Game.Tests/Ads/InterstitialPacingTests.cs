/*
 * Plays whole level ends through the real scenes to check when an interstitial may appear.
 * LaunchWithAds starts the game with ads that always load, EndLevelAndLeave finishes a level and
 * returns to the map while watching for an ad over the complete dialog, and CloseAd clears the ad
 * before the next round. All timing runs on the host's clock, so a period of a minute passes by
 * running frames.
 */
using VornBlast.Game.Ads;
using VornBlast.Game.Chain;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Tests.Map;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Ads;

/// <summary>
/// The level-end interstitial through the real scenes: never over the complete dialog (or any
/// dialog or panel), shown on the screen the player goes to next, and at most one per
/// <c>adPeriod</c> of the remote configuration (60 s when it has none).
/// </summary>
public sealed class InterstitialPacingTests : MapTestBase
{
    /// <summary>
    /// Nothing fails and nothing takes time to load, so a missing ad can only be due to the pacing
    /// and dialog rules.
    /// </summary>
    static readonly AdSettings Reliable = new() { loadFailureRate = 0, displayFailureRate = 0, loadSeconds = 0 };

    void LaunchWithAds(string? config)
    {
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, browser = browser, splash = false, ads = Reliable });
        host.Tick();
        // Applied after the first frame, when the controller's instance exists. Without a config
        // the default period stays in force.
        if (config != null) ConfigController.instance!.ApplyConfig(config);
        host.RunFor(0.5f); // the networks start and load
    }

    /// <summary>
    /// An ad that has stepped aside for a dialog still has a living view but an inactive card, so
    /// it doesn't count as on screen.
    /// </summary>
    bool AdOnScreen => HouseAds.instance!.showing is { IsAlive: true } v && v.card.activeInHierarchy;

    /// <summary>Plays level 1 from the map to its end and leaves by the complete dialog's Menu; true when an ad covered the dialog.</summary>
    bool EndLevelAndLeave(bool win)
    {
        host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 1);
        Assert.True(host.RunUntil(() => MainController.instance is { IsAlive: true }, 3));
        host.RunFor(2);
        var main = MainController.instance!;
        // The result is set by hand and the level ended directly, so no balls have to be played.
        main.isWin = win;
        main.OnComplete();
        bool covered = false;
        // Looks after each of 300 frames, so an ad that covers the dialog only briefly is caught
        // too.
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Tick();
            covered |= AdOnScreen;
        }
        Assert.True(DialogController.instance!.IsDialogShowing(DialogType.Complete));
        host.ClickButton("ButtonMenu");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.MAP_SCENE && MapController.instance != null, 3));
        // Gives an interstitial owed from the level time to open on the map before the caller
        // looks.
        host.RunFor(1);
        return covered;
    }

    void CloseAd()
    {
        // The wait runs just past skipSeconds, so the close button is clicked only once the ad may
        // be skipped.
        host.RunFor(HouseAds.instance!.settings.skipSeconds + 0.2f);
        host.ClickButton("ButtonCloseAd");
        host.RunFor(0.5f);
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData("""{"adPeriod":60}""", 60)]
    [InlineData("""{"adPeriod":20}""", 20)]
    public void Two_levels_ended_within_the_period_show_one_interstitial_and_never_over_the_complete_dialog(string? config, int period)
    {
        LaunchWithAds(config);
        host.ClickButton("ButtonPlay");
        Assert.True(host.RunUntil(() => MapController.instance != null, 3));
        host.RunFor(0.5f);

        Assert.False(EndLevelAndLeave(win: true), "the complete dialog of the first level was covered");
        Assert.True(AdOnScreen, "the map after the first level shows the interstitial");
        // Unscaled time is used because a shown ad can set the time scale to zero, which would
        // stop the scaled clock.
        double shownAt = host.Time.unscaledTimeAsDouble;
        CloseAd();

        Assert.False(EndLevelAndLeave(win: false), "the complete dialog of the second level was covered");
        // Guards the test itself: had the second level ended after the period, the missing ad
        // below would prove nothing.
        Assert.True(host.Time.unscaledTimeAsDouble - shownAt < period, "the second level ended within the period");
        Assert.False(AdOnScreen, "a second interstitial within the period");

        // Runs out the rest of the period plus one second: with a period of 60 and 15 seconds
        // gone, that is 46 seconds.
        host.RunFor((float)(period - (host.Time.unscaledTimeAsDouble - shownAt)) + 1);
        Assert.False(EndLevelAndLeave(win: true));
        Assert.True(AdOnScreen, "once the period is over the next level end shows one again");
    }

    [Fact]
    public void An_owed_interstitial_waits_while_a_dialog_is_open_on_the_next_screen()
    {
        LaunchWithAds(null);
        host.ClickButton("ButtonPlay");
        Assert.True(host.RunUntil(() => MapController.instance != null, 3));
        PlacementAds.Instance!.ShowInterstitialAd();
        host.RunFor(1);
        Assert.False(AdOnScreen, "asked for on a screen: it waits for the next one");

        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT);
        host.RunFor(2);
        Assert.False(AdOnScreen, "never over a dialog");

        // Back closes the settings dialog, and the ad still owed then opens on the same screen
        // without being asked for again.
        host.PressBack();
        host.RunFor(1);
        Assert.True(AdOnScreen);
    }
}
