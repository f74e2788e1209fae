using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>The button of a rewarded offer: the click sound, then its offer.</summary>
public sealed class RewardedButton : SoundButton
{
    public Action? offer { get; set; }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        offer?.Invoke();
    }
}
