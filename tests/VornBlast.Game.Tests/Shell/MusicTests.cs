/*
 * Checks how Music changes, stops and resumes tunes, judged by what reaches RecordingAudio on the
 * "music" channel. A request fades in steps of 0.1 s before the new loop starts, so tests run the
 * host for chosen times and look before or after a step. The loops record shows what plays now;
 * loopStarts shows each start, including restarts.
 */
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class MusicTests : ShellTestBase
{
    public MusicTests() => Start(0);

    Music Tune => Music.instance!;

    [Fact]
    public void A_change_fades_out_first_then_starts_the_new_loop_at_the_default_volume()
    {
        Tune.Play(Music.Type.Home);
        // 0.5 → 0.3 → 0.1 → below 0.1: three steps of 0.1 s before the loop starts
        host.RunFor(0.25f);
        Assert.Null(audio.Looping("music"));
        host.RunFor(0.1f);
        Assert.Equal(("music_home", 0.5f), audio.loops["music"]);
        Assert.Equal(Music.Type.Home, Tune.currentType);

        Tune.Play(Music.Type.Main2);
        // Long enough for one fade step but not all three, so the old clip still loops at a
        // lowered volume.
        host.RunFor(0.15f);
        Assert.Equal("music_home", audio.Looping("music"));
        Assert.True(audio.loops["music"].volume < 0.5f); // fading
        host.RunFor(0.3f);
        Assert.Equal(("music_main2", 0.5f), audio.loops["music"]);
    }

    [Fact]
    public void Asking_for_the_tune_already_playing_does_not_restart_it()
    {
        Tune.Play(Music.Type.Main1);
        host.RunFor(0.5f);
        Tune.Play(Music.Type.Main1);
        // A call without a type must not restart the tune either; loopStarts would show a second
        // entry.
        Tune.Play();
        host.RunFor(0.5f);
        Assert.Equal(new[] { "music:music_main1" }, audio.loopStarts);
        Assert.Equal(0.5f, audio.loops["music"].volume);
    }

    [Fact]
    public void Switched_off_mid_level_it_stops_at_once_and_on_again_resumes_the_last_tune()
    {
        Tune.Play(Music.Type.Main3);
        host.RunFor(0.5f);

        Tune.SetEnabled(false, true);
        Assert.Null(audio.Looping("music"));
        // The default passed is true, so a false result can only come from the stored setting.
        Assert.False(CPrefs.GetBool("music_enabled", true));

        Tune.SetEnabled(true, true);
        host.RunFor(0.5f);
        Assert.Equal("music_main3", audio.Looping("music"));
    }

    [Fact]
    public void A_change_asked_for_while_switched_off_plays_nothing_and_keeps_the_last_tune()
    {
        Tune.Play(Music.Type.Home);
        host.RunFor(0.5f);
        Tune.SetEnabled(false, true);
        // While music is off the request does not replace currentType, which stays Home as the
        // tune to resume.
        Tune.Play(Music.Type.Main1);
        host.RunFor(0.5f);
        Assert.Null(audio.Looping("music"));
        Assert.Equal(Music.Type.Home, Tune.currentType);
        Tune.Play(Music.Type.None);
        Assert.Equal(Music.Type.Home, Tune.currentType);
    }

    [Fact]
    public void The_latest_of_two_quick_requests_wins()
    {
        Tune.Play(Music.Type.Home);
        // One frame is shorter than the fade, so Home is still pending when Main1 replaces it and
        // never reaches loopStarts.
        host.Tick();
        Tune.Play(Music.Type.Main1);
        host.RunFor(1f);
        Assert.Equal(new[] { "music:music_main1" }, audio.loopStarts);
        Assert.Equal(Music.Type.Main1, Tune.currentType);
    }
}
