/*
 * A click opens the pause dialog through the scene's controller, replacing any open dialog.
 */
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>The level's pause button.</summary>
public sealed class ButtonPause : SoundButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        // Pause has no built-in template: unless one is registered before the controller wakes,
        // this throws.
        DialogController.instance?.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
    }
}
