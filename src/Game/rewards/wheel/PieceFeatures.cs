using VornBlast.Engine;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>One piece of the wheel as configured, in wheel order.</summary>
public sealed class PieceFeatures
{
    public WheelController.RewardEnum rewardCategory { get; set; }
    public Color backgroundColor { get; set; } = Color.white;
    public string backgroundSprite { get; set; } = WheelController.SECTOR_SPRITE;
    public string rewardIcon { get; set; } = "";
    public int rewardAmount { get; set; }
    public int rewardChance { get; set; }
    public Color confettiIcon { get; set; } = Color.white;
}

/// <summary>The icon of one reward kind.</summary>
public sealed record CategoryIcons(WheelController.RewardEnum category, string rewardIcon);
