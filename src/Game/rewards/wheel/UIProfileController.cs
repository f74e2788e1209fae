using VornBlast.Engine;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>
/// Shows the total widgets of the reward kinds that are on the wheel. Its kinds are numbered
/// differently from the wheel's; they convert by name.
/// </summary>
public sealed class UIProfileController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Energy = 2, Life = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    public sealed record MultiDimensional(RewardEnum rewardType, GameObject UIElement);

    public List<MultiDimensional> UIProfileElements { get; set; } = [];

    public override void Start()
    {
        var wheel = WheelController.instance;
        if (wheel == null) return;
        for (int i = 0; i < wheel.PiecesOfWheel.Count; i++)
        {
            var kind = Enum.TryParse<RewardEnum>(wheel.PiecesOfWheel[i].rewardCategory.ToString(), out var k) ? k : RewardEnum.None;
            if (kind == RewardEnum.None)
            {
                if (i < UIProfileElements.Count) UIProfileElements[i].UIElement.SetActive(false);
                continue;
            }
            foreach (var e in UIProfileElements)
                if (e.rewardType == kind) e.UIElement.SetActive(true);
        }
    }
}
