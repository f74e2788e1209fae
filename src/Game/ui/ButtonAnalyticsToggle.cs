using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>The settings switch for analytics: off until the player turns it on.</summary>
public sealed class ButtonAnalyticsToggle : ToggleButton
{
    public override void Start()
    {
        base.Start();
        IsOn = Analytics.HasConsent();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        Analytics.SetConsent(IsOn);
    }
}
