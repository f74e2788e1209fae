/*
 * Runs the chosen answer's callback, if set, before calling Close; an override that calls the base
 * first, as RateDialog does, adds its own work after that call.
 */
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>A question with yes and no buttons ("ButtonYes", "ButtonNo").</summary>
public class YesNoDialog : Dialog
{
    public override bool awaitsAnswer => true;

    public Action? onYesClick;
    public Action? onNoClick;

    public virtual void OnYesClick()
    {
        onYesClick?.Invoke();
        Sound.instance?.PlayButton(Sound.Button.Default);
        Close();
    }

    public virtual void OnNoClick()
    {
        onNoClick?.Invoke();
        Sound.instance?.PlayButton(Sound.Button.Default);
        Close();
    }
}
