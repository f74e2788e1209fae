/*
 * Checks the behaviour of single dialog kinds through their buttons: ok, yes/no, rate and
 * settings. A test shows the dialog, lets it settle, clicks buttons by name, then reads the effect
 * from the recorded sounds, opened pages, stored preferences or counters. State such as the store
 * address, the clock or playing music is set before the dialog is shown.
 */
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Dialogs;

public class DialogKindsTests : DialogTestBase
{
    [Fact]
    public void Ok_runs_its_listener_between_two_clicks_and_closes()
    {
        var sounds = new List<int>();
        // The listener notes how many sounds had played when it ran, which fixes its place among
        // them: with 4 before the click it must note 5, and the total must end at 6.
        Dialogs.ShowOkDialog("Title", "Body", () => sounds.Add(audio.once.Count), DialogShow.REPLACE_CURRENT);
        Assert.Equal("Title", Dialogs.current!.title!.text);
        Settle();
        // Counted after settling, so sounds from opening the dialog are left out.
        int before = audio.once.Count;
        host.ClickButton("ButtonOk");
        Assert.Equal(new[] { before + 1 }, sounds);
        Assert.Equal(before + 2, audio.once.Count);
        Assert.All(audio.once.Skip(before), s => Assert.Equal("click", s.clip));
        // The dialog is still the current one here but no longer counts as showing: closing has
        // begun within the click.
        Assert.False(Dialogs.current!.isShowing);
    }

    [Fact]
    public void Yes_no_runs_only_the_answer_given()
    {
        int yes = 0, no = 0;
        Dialogs.ShowYesNoDialog("Sure?", "Really", () => yes++, () => no++, DialogShow.REPLACE_CURRENT);
        Settle();
        host.ClickButton("ButtonNo");
        // Checks both counters, so an answer that ran twice or ran the other listener too would
        // fail.
        Assert.Equal((0, 1), (yes, no));
    }

    [Fact]
    public void Rate_yes_opens_the_store_page_and_stops_further_requests()
    {
        CUtils.storeAddress = "https://vorn-blast.example/rate";
        Dialogs.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
        Settle();
        host.ClickButton("ButtonYes");
        Assert.Equal(new[] { CUtils.storeAddress }, browser.opened);
        Assert.True(CUtils.IsGameRated());
    }

    [Fact]
    public void Rate_no_records_the_time_of_the_refusal()
    {
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // A clock set by hand stands still between the click and the check, so the two times can
        // be compared for equality.
        CUtils.clock = clock;
        Dialogs.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
        Settle();
        host.ClickButton("ButtonNo");
        Assert.Equal(CUtils.GetCurrentTime(), Utils.GetAskRateTime());
        Assert.Empty(browser.opened);
        // A refusal must leave the game unrated; only its time is stored.
        Assert.False(CUtils.IsGameRated());
    }

    [Fact]
    public void Settings_switches_turn_sound_and_music_off_and_remember_it()
    {
        // Music has to be playing first, or its absence after the switch would prove nothing.
        Music.instance!.Play(Music.Type.Home);
        host.RunFor(1f);
        Assert.NotNull(audio.Looping("music"));

        Dialogs.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT);
        host.Tick();
        Settle();
        var settings = (Settings)Dialogs.current!;
        Assert.True(settings.soundToggle!.IsOn);
        Assert.True(settings.musicToggle!.IsOn);

        host.ClickButton("ButtonSound");
        host.ClickButton("ButtonMusic");

        Assert.False(Sound.IsEnabled());
        // The two switches act differently: sound keeps its source and mutes it, while the music
        // loop is gone altogether.
        Assert.True(Sound.instance!.audioSource.mute);
        Assert.False(Music.IsEnabled());
        Assert.Null(audio.Looping("music"));
        Assert.False(settings.soundToggle.IsOn);
        // The switch shows its state through two objects, of which just the matching one may be
        // active.
        Assert.True(settings.soundToggle.off!.activeSelf);
        Assert.False(settings.soundToggle.on!.activeSelf);
    }
}
