/*
 * Shows ads over the running shell and checks their effect on rewards, time, sound, dialogs and
 * levels. Most tests ask for an ad through Home or Placements, run the host past rewardSeconds or
 * skipSeconds, and click the close button. House.showing holds the current ad even while a dialog
 * hides it, so AdOnScreen, which also needs the card to be active, is the check for what the
 * player sees.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Chain;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Ads;

/// <summary>What a shown ad does to the game and what it pays: rewards only after the countdown,
/// the game given back as it was, never over play or a dialog waiting for an answer, silent with sound off.</summary>
public sealed class ShowRulesTests : AdTestBase
{
    [Fact]
    public void A_rewarded_video_closed_before_its_countdown_pays_nothing_and_one_watched_to_the_end_pays_once()
    {
        var outcomes = new ShowOutcomes(Placements);

        Placements.ShowRewardAd();
        // One second short of the countdown, so closing now must forfeit the reward.
        host.RunFor(House.settings.rewardSeconds - 1);
        host.ClickButton("ButtonCloseAd");
        Assert.Empty(outcomes.completed);

        host.RunFor(0.5f); // the next one loads
        Placements.ShowRewardAd();
        host.RunFor(House.settings.rewardSeconds + 0.2f);
        host.ClickButton("ButtonCloseAd");
        host.RunFor(1);

        // A single entry covers both shows: the first paid nothing, not even late, and the second
        // paid once.
        Assert.Equal([AdUnits.RewardedPlacement], outcomes.completed);
    }

    [Fact]
    public void A_mediated_reward_reaches_only_the_handlers_of_its_own_unit()
    {
        var rewards = new List<string>();
        // Both ads use the same network and format, so only the unit id can keep the wheel's
        // handler from hearing the home screen's reward.
        var other = new FullScreenAd(Home, House, MaxAdFormat.Rewarded, AdUnits.WheelRewardedAdUnitId, "Wheel ad") { onReward = _ => rewards.Add("wheel") };
        other.Initialize();
        // Prepare has to come first, as it makes sure that Home.rewarded exists for the handler
        // below.
        Home.Prepare(MaxAdFormat.Rewarded);
        Home.rewarded!.onReward += _ => rewards.Add("home");
        host.RunFor(0.5f);

        Home.ShowRewardedAd();
        host.RunFor(House.settings.rewardSeconds + 0.2f);
        host.ClickButton("ButtonCloseAd");

        Assert.Equal(["home"], rewards);
        other.Shutdown();
    }

    [Fact]
    public void The_game_gets_back_the_time_scale_and_volumes_it_had_before_the_ad()
    {
        // Unusual values are chosen on purpose: putting back a plain 1 instead of what was there
        // before would fail. The sound at 0 must likewise stay silent after the ad.
        host.Time.timeScale = 0.5f;
        Music.instance!.audioSource.volume = 0.3f;
        Sound.instance!.audioSource.volume = 0;
        Home.Prepare(MaxAdFormat.Rewarded);
        host.RunFor(0.5f);

        Home.ShowRewardedAd();
        host.Tick();
        Assert.Equal(0, host.Time.timeScale);
        Assert.Equal(0, Music.instance.audioSource.volume);
        host.RunFor(1);
        host.ClickButton("ButtonCloseAd");

        Assert.Equal(0.5f, host.Time.timeScale);
        Assert.Equal(0.3f, Music.instance.audioSource.volume);
        Assert.Equal(0, Sound.instance.audioSource.volume);
    }

    [Fact]
    public void No_ad_shows_while_a_level_is_played()
    {
        var level = LevelScene.Build(host, new Attacks
        {
            numPaths = 1,
            paths = [new[] { new System.Numerics.Vector2(-3, 0), new System.Numerics.Vector2(3, 0) }],
            score = 1000,
            itemConfig = new ItemConfig { maxItems = 0 },
            attacks = [new Attack { listBalls = "1 2 3", delay = 1000 }],
        });
        host.Tick();
        // Makes sure the level is really in play, or the missing ads below would prove nothing.
        Assert.Equal(MainController.Status.Playing, level.status);

        // Both networks are asked, since each has its own way to show an interstitial.
        Home.ShowInterstitial();
        Placements.ShowInterstitialAd();
        host.RunFor(1);

        Assert.False(AdOnScreen);
        Assert.False(House.View(Home.BannerAdUnitId)!.visible);
    }

    [Fact]
    public void An_ad_steps_aside_for_a_dialog_waiting_for_an_answer_and_its_countdown_stands_still()
    {
        Placements.ShowRewardAd();
        host.RunFor(0.5f);
        Assert.True(AdOnScreen);

        Dialogs.ShowOkDialog("Note", "Something happened", null);
        // Longer than the whole countdown, so the reward would be earned by now if time had
        // counted behind the dialog.
        host.RunFor(House.settings.rewardSeconds + 1);
        Assert.False(AdOnScreen);
        Assert.False(House.showing!.earned); // the countdown stood still meanwhile
        host.ClickButton("ButtonOk");
        // With the dialog answered, the same ad returns and its countdown runs to the end.
        host.RunFor(House.settings.rewardSeconds + 0.2f);
        Assert.True(House.showing!.earned);
        host.ClickButton("ButtonCloseAd");
        Assert.Null(House.showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_is_heard_only_with_sound_on(bool soundOn)
    {
        Sound.instance!.SetEnabled(soundOn);
        // Cleared after the switch, so a sound made by the setting itself is not taken for the
        // ad's.
        audio.once.Clear();

        AskInterstitialAndLeave();
        host.RunFor(1);

        Assert.True(AdOnScreen);
        Assert.Equal(soundOn, audio.once.Count > 0);
    }

    [Fact]
    public void The_level_end_interstitial_is_loaded_again_after_each_show()
    {
        // The second pass succeeds only if closing the first ad led to a new load.
        for (int i = 0; i < 2; i++)
        {
            AskInterstitialAndLeave();
            host.RunFor(0.2f);
            Assert.True(AdOnScreen, "show " + (i + 1));
            host.RunFor(House.settings.skipSeconds + 0.2f);
            host.ClickButton("ButtonCloseAd");
            host.RunFor(AdPacing.DEFAULT_PERIOD); // the next one may show
        }
    }

    [Fact]
    public void The_banner_shows_on_the_home_screen_and_not_in_a_level()
    {
        // The view is kept across the scene change, so the same banner is checked before and after
        // it.
        var banner = House.View(Home.BannerAdUnitId)!;
        Assert.True(banner.visible);

        host.Scenes.LoadScene(LevelScene.BUILD_INDEX);
        host.RunFor(0.2f);

        Assert.False(banner.visible);
    }
}
