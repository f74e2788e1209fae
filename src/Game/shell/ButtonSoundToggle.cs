using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>The sound switch. The click is heard once either way: before muting, or after unmuting.</summary>
public sealed class ButtonSoundToggle : ToggleButton
{
    public override void Start()
    {
        base.Start();
        IsOn = Sound.IsEnabled();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (Sound.instance is { IsAlive: true } sound)
        {
            sound.SetEnabled(IsOn);
            sound.PlayButton(Sound.Button.Default);
        }
        else CPrefs.SetBool(PrefKeys.SOUND_ENABLED, IsOn);
    }
}
