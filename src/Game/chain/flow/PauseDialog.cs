using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The level's pause: stops the chains half a second after it opens; continue, menu, replay
/// and close all let them go again. Yes = menu, no = continue.
/// </summary>
public sealed class PauseDialog : YesNoDialog
{
    public const float PAUSE_DELAY = 0.5f;

    public Toggle? music;
    public Toggle? sound;

    public override void Start()
    {
        base.Start();
        onYesClick = GotoMenu;
        onNoClick = Continue;
        music?.SetIsOnWithoutNotify(Music.IsEnabled());
        sound?.SetIsOnWithoutNotify(Sound.IsEnabled());
        music?.onValueChanged.AddListener(OnToggleChanged);
        sound?.onValueChanged.AddListener(OnToggleChanged);
        // Only while still open: a dialog closed within the delay must not freeze the level behind it.
        Timer.Schedule(this, PAUSE_DELAY, () => { if (isShowing) GameState.pauseGame = true; });
    }

    void Continue()
    {
        GameState.pauseGame = false;
        StoreToggles();
    }

    void GotoMenu()
    {
        GameState.pauseGame = false;
        StoreToggles();
        SceneLoader.LoadScene(1, true);
    }

    public void OnReplayClick()
    {
        GameState.pauseGame = false;
        SceneLoader.ReloadScene(true);
        Sound.instance?.PlayButton(Sound.Button.Default);
        Close();
    }

    /// <summary>The settings over the pause; the level stays paused under them.</summary>
    public void OnSettingsClick()
    {
        Sound.instance?.PlayButton(Sound.Button.Default);
        GameState.pauseGame = true;
        DialogController.instance?.ShowDialog(DialogType.Settings, DialogShow.STACK);
    }

    /// <summary>Shown again under closed settings: the switches show what was chosen there.</summary>
    public override void Show()
    {
        music?.SetIsOnWithoutNotify(Music.IsEnabled());
        sound?.SetIsOnWithoutNotify(Sound.IsEnabled());
        base.Show();
    }

    public override void OnCloseClick()
    {
        GameState.pauseGame = false;
        base.OnCloseClick();
    }

    void OnToggleChanged(bool _) => Sound.instance?.PlayButton(Sound.Button.Default);

    void StoreToggles()
    {
        if (music != null)
        {
            if (Music.instance is { } m) m.SetEnabled(music.isOn, true);
            else CPrefs.SetBool(PrefKeys.MUSIC_ENABLED, music.isOn);
        }
        if (sound != null)
        {
            if (Sound.instance is { } s) s.SetEnabled(sound.isOn);
            else CPrefs.SetBool(PrefKeys.SOUND_ENABLED, sound.isOn);
        }
    }

    /// <summary>However it goes (the back key too), the level behind it runs again.</summary>
    public override void OnDestroy()
    {
        GameState.pauseGame = false;
        base.OnDestroy();
    }
}
