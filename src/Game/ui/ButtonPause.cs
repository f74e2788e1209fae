namespace VornBlast.Game;

/// <summary>The level's pause button.</summary>
public sealed class ButtonPause : SoundButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        DialogController.instance?.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
    }
}
