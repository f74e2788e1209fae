/*
 * Clicks the shell's buttons by name in a headless scene and checks their pictures, the stored
 * settings and what the audio fake played. Start from the base class brings up a scene built by
 * BuildScene, and the tests then find the controls by type or click them through the host.
 * Settings that a switch should pick up have to be stored before Start.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class ButtonTests : ShellTestBase
{
    /// <summary>
    /// The index is ignored, so scene 1 gets the same four buttons as scene 0 and the scene-change
    /// test can find a music switch there.
    /// </summary>
    protected override void BuildScene(int index, GameHost h)
    {
        var canvas = UiFactory.Canvas("Home", 10, h);
        UiFactory.Button(canvas.transform, "Plain", "Play", new Vector2(0, 300)).gameObject.AddComponent<SoundButton>();
        UiFactory.SwitchButton<ToggleButton>(canvas.transform, "Switch", "Vibrate", new Vector2(0, 150));
        UiFactory.SwitchButton<ButtonSoundToggle>(canvas.transform, "Sound", "Sound", new Vector2(0, 0));
        UiFactory.SwitchButton<ButtonMusicToggle>(canvas.transform, "Music", "Music", new Vector2(0, -150));
    }

    [Fact]
    public void A_button_clicks_with_the_button_sound()
    {
        Start(0);
        host.ClickButton("Plain");
        Assert.Equal(new[] { "click" }, audio.once.Select(s => s.clip));
    }

    [Fact]
    public void A_two_state_button_flips_its_pictures_on_each_click()
    {
        Start(0);
        var b = host.FindObjectOfType<ToggleButton>()!;
        Assert.False(b.IsOn);
        host.ClickButton("Switch");
        Assert.True(b.IsOn);
        Assert.True(b.on!.activeSelf);
        Assert.False(b.off!.activeSelf);
        host.ClickButton("Switch");
        Assert.False(b.IsOn);
        Assert.True(b.off.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_switches_start_from_the_stored_settings(bool sound, bool music)
    {
        // Both values are written before the scene exists, as the switches take their first state
        // from them.
        CPrefs.SetBool("sound_enabled", sound);
        CPrefs.SetBool("music_enabled", music);
        Start(0);
        host.Tick();
        Assert.Equal(sound, host.FindObjectOfType<ButtonSoundToggle>()!.IsOn);
        Assert.Equal(music, host.FindObjectOfType<ButtonMusicToggle>()!.IsOn);
    }

    [Fact]
    public void Turning_sound_off_and_on_stores_it_and_one_click_is_heard_each_way()
    {
        Start(0);
        host.ClickButton("Sound");
        Assert.False(Sound.IsEnabled());
        // The count covers both clicks: one clip after switching off, two after switching on. A
        // click played after muting, or before unmuting, would be lost.
        Assert.Single(audio.once); // heard before muting
        host.ClickButton("Sound");
        Assert.True(Sound.IsEnabled());
        Assert.Equal(2, audio.once.Count); // heard after unmuting
    }

    [Fact]
    public void The_music_switch_survives_a_scene_change()
    {
        Start(0);
        Music.instance!.Play(Music.Type.Home);
        host.RunFor(0.5f);
        host.ClickButton("Music");
        Assert.Null(audio.Looping("music"));
        host.Scenes.LoadScene(1);
        host.Tick(2);
        // This is the switch built with the new scene, so its off state comes from the kept
        // setting, not from the old button.
        Assert.False(host.FindObjectOfType<ButtonMusicToggle>()!.IsOn);
        host.ClickButton("Music");
        host.RunFor(0.5f);
        // Play is not called again after the mute, so the Home choice must have been remembered
        // while music was off.
        Assert.Equal("music_home", audio.Looping("music"));
    }
}
