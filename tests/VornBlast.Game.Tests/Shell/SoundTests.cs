/*
 * Checks effect volumes, the looped effect and the stored on/off switch of Sound, through what
 * RecordingAudio was asked to play. One-shot effects land in once, while the looped effect sits on
 * the "sound_loop" channel.
 */
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class SoundTests : ShellTestBase
{
    public SoundTests() => Start(0);

    Sound Sfx => Sound.instance!;

    [Fact]
    public void An_effect_plays_its_own_clip_at_its_volume_and_a_click_keeps_that_volume()
    {
        Sfx.Play(Sound.Others.Match, 0.5f);
        // PlayButton takes no volume: the click goes out at 0.5, the volume of the effect before
        // it.
        Sfx.PlayButton();
        Sfx.Play(Sound.Others.Win, 0.8f);
        Assert.Equal(new[] { ("sfx_match", 0.5f), ("click", 0.5f), ("sfx_win", 0.8f) }, audio.once);
    }

    [Fact]
    public void Sound_switched_off_is_stored_silences_effects_and_the_loop_and_on_brings_the_loop_back()
    {
        Sfx.PlayLooping(Sound.Others.FireBall, 0.7f);
        Sfx.SetEnabled(false);
        Sfx.Play(Sound.Others.Shoot, 1f);
        Sfx.PlayButton();

        Assert.False(CPrefs.GetBool("sound_enabled", true));
        Assert.True(Sound.IsMuted());
        Assert.Empty(audio.once);
        // Muting sets the loop's volume to zero but keeps its entry, so switching on restores 0.7
        // without another PlayLooping call.
        Assert.Equal(("sfx_fireball", 0f), audio.loops["sound_loop"]);

        Sfx.SetEnabled(true);
        Assert.Equal(("sfx_fireball", 0.7f), audio.loops["sound_loop"]);
        Sfx.StopLooping();
        Assert.Null(audio.Looping("sound_loop"));
    }

    [Fact]
    public void A_stored_off_switch_mutes_a_new_sound_service()
    {
        // Stored before the second host spawns its services, so the new Sound starts with the
        // switch already off.
        CPrefs.SetBool("sound_enabled", false);
        var other = new VornBlast.Engine.HeadlessHost();
        other.MakeCurrent();
        CPrefs.Use(store); // the same installation's settings
        ShellServices.Spawn(other);
        Sound.instance!.Play(Sound.Others.Hit, 1f);
        Assert.Empty(audio.once);
        host.MakeCurrent();
    }
}
