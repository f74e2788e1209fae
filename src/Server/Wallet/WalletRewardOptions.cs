namespace VornBlast.Server.Wallet;

/// <summary>The wallet's rewards (section "Rewards"): level credits and the visit pages' reward.</summary>
public sealed class WalletRewardOptions
{
    public int LevelCreditsPerHour { get; set; } = 30;
    /// <summary>The reward for returning from one of <see cref="VisitPages"/>, once per page.</summary>
    public int FollowOnXReward { get; set; } = 10;
    /// <summary>Pages the game's visit buttons open (the X account first); set in appsettings.json.</summary>
    public string[] VisitPages { get; set; } = [];
}
