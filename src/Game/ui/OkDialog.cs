/*
 * Answers the press of the single button by running onOkClick, if one is set, and only then
 * calling Close.
 */
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>A message with one ok button ("ButtonOk").</summary>
public class OkDialog : Dialog
{
    public override bool awaitsAnswer => true;

    public Action? onOkClick;

    public virtual void OnOkClick()
    {
        Sound.instance?.PlayButton(Sound.Button.Default);
        onOkClick?.Invoke();
        Sound.instance?.PlayButton(Sound.Button.Default);
        Close();
    }
}
