using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>The music switch: off stops the music at once, on resumes the last played tune.</summary>
public sealed class ButtonMusicToggle : ToggleButton
{
    public override void Start()
    {
        base.Start();
        IsOn = Music.IsEnabled();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (Music.instance is { IsAlive: true } music) music.SetEnabled(IsOn, true);
        else CPrefs.SetBool(PrefKeys.MUSIC_ENABLED, IsOn);
        Sound.instance?.PlayButton(Sound.Button.Default);
    }
}
