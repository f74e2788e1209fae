namespace VornBlast.Server.Referral;

/// <summary>What a redeemed referral code pays (section "Rewards"): the new player, and the one who referred them.</summary>
public sealed class ReferralOptions
{
    public int ReferralReward { get; set; } = 50;
    public int ReferrerReward { get; set; } = 0;
}
