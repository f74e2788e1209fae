using VornBlast.Game.Progress;

namespace VornBlast.Game.UI;

/// <summary>The rate request: yes opens the store page; no puts the next request off.</summary>
public sealed class RateDialog : YesNoDialog
{
    public override void OnYesClick()
    {
        base.OnYesClick();
        // a player who went to rate is not asked again at the next milestones
        CUtils.SetRateGame();
        CUtils.RateGame();
    }

    public override void OnNoClick()
    {
        base.OnNoClick();
        Utils.SetAskRateTime();
    }
}
