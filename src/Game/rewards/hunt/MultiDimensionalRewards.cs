using VornBlast.Engine;

namespace VornBlast.Game.Rewards.Hunt;

/// <summary>One reward of the hunt, held by one box (<see cref="lootboxId"/>, assigned at each shuffle).</summary>
public sealed class MultiDimensionalRewards
{
    public HuntController.RewardEnum rewardType { get; set; }
    public string icon { get; set; } = "";
    public Color confettiIcon { get; set; } = Color.white;
    public int rewardAmount { get; set; }
    public int lootboxId { get; set; }
}
