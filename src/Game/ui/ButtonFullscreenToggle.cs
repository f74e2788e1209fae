using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>The settings switch for the window filling the screen; the choice is kept for the next start.</summary>
public sealed class ButtonFullscreenToggle : ToggleButton
{
    public override void Start()
    {
        base.Start();
        IsOn = ShellServices.display?.fullscreen ?? false;
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (ShellServices.display is { } display) display.fullscreen = IsOn;
        CPrefs.SetInt(PrefKeys.FULLSCREEN, IsOn ? 1 : 0);
    }
}
