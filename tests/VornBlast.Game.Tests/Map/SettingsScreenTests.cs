using System.Numerics;
using VornBlast.Engine.UI;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Map;

/// <summary>
/// The settings screen through the real scenes: reached from the home screen and from the
/// pause dialog, every choice heard or seen at once and kept for the next start, and the
/// pause dialog under it never writes its older switches back over them.
/// </summary>
public sealed class SettingsScreenTests : MapTestBase
{
    sealed class FakeDisplay : IDisplayMode { public bool fullscreen { get; set; } }

    readonly RecordingAudio audio = new();
    readonly FakeDisplay display = new();

    HeadlessHost game = null!;

    void Start(int scene = GameApp.HOME_SCENE)
    {
        // each start of the game is a new host on the same settings store
        game = game == null ? host : new HeadlessHost();
        GameApp.Start(game, new GamePlatform
        {
            store = store, clock = clock, browser = browser, splash = false, audio = audio,
            display = display, dataFolder = "/home/ann/.local/share/vorn-blast", startScene = scene,
        });
        game.RunFor(0.5f);
    }

    Settings Open(string from)
    {
        game.ClickButton(from);
        game.RunFor(0.5f);
        return Assert.IsType<Settings>(DialogController.instance!.current);
    }

    /// <summary>Drags a volume bar from its left end to <paramref name="fraction"/> of its width, as a person would.</summary>
    void DragVolume(Slider bar, float fraction)
    {
        var r = bar.rectTransform.GetWorldRect();
        game.PointerDown(new Vector2(r.x + 2, r.center.Y));
        game.Tick();
        for (int i = 1; i <= 10; i++)
        {
            game.PointerMove(new Vector2(r.x + r.width * fraction * i / 10, r.center.Y));
            game.Tick();
        }
        game.PointerUp();
        game.Tick();
    }

    [Fact]
    public void Choices_made_on_the_home_screen_take_effect_at_once_and_are_kept_for_the_next_start()
    {
        Start();
        var settings = Open("ButtonSettings");
        Assert.Equal("/home/ann/.local/share/vorn-blast", game.Find(Settings.DATA_FOLDER)!.GetComponent<Text>()!.text);

        DragVolume(settings.soundVolume!, 0.25f);
        DragVolume(settings.musicVolume!, 0.5f);
        game.ClickButton("ButtonFullscreen");
        game.ClickButton("ButtonAnalytics");
        Assert.InRange(Sound.instance!.audioSource.gain, 0.2f, 0.3f);
        Assert.InRange(Music.instance!.audioSource.gain, 0.45f, 0.55f);
        Assert.True(display.fullscreen);
        Assert.True(Analytics.HasConsent());
        audio.once.Clear();
        Sound.instance.Play(Sound.Others.Match);
        Assert.InRange(audio.once[^1].volume, 0.2f, 0.3f); // an effect at full volume plays at the player's quarter
        game.PressBack();
        game.RunFor(0.5f);

        display.fullscreen = false;
        Start(); // the next start of the game
        settings = Open("ButtonSettings");
        Assert.InRange(settings.soundVolume!.value, 0.2f, 0.3f);
        Assert.InRange(settings.musicVolume!.value, 0.45f, 0.55f);
        Assert.InRange(Music.instance!.audioSource.gain, 0.45f, 0.55f);
        Assert.True(settings.analyticsToggle!.IsOn);
        Assert.Equal(1, CPrefs.GetInt(PrefKeys.FULLSCREEN, 0));
    }

    [Fact]
    public void From_the_pause_dialog_settings_stack_over_it_and_a_switch_changed_there_survives_continue()
    {
        Start(GameApp.LEVEL_SCENE);
        game.ClickButton("ButtonPause");
        game.RunFor(1);
        Assert.True(DialogController.instance!.IsDialogShowing(DialogType.Pause));

        Open("ButtonSettings");
        game.ClickButton("ButtonSound");
        Assert.False(Sound.IsEnabled());
        Assert.True(GameState.pauseGame, "the level stays paused under the settings");
        game.ClickButton("ButtonClose");
        game.RunFor(0.5f);

        var pause = Assert.IsType<PauseDialog>(DialogController.instance!.current);
        Assert.False(pause.sound!.isOn, "the pause dialog shows the choice made in the settings");
        game.ClickButton("ButtonContinue");
        game.RunFor(0.5f);
        Assert.False(Sound.IsEnabled(), "continue kept the settings' choice");
        Assert.False(GameState.pauseGame);
    }
}
