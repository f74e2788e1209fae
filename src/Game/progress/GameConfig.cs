using VornBlast.Game.Ads;

namespace VornBlast.Game.Progress;

/// <summary>The remote game configuration, read from JSON with these field names.</summary>
public sealed class GameConfig
{
    /// <summary>Seconds at least between two interstitials; missing means <see cref="AdPacing.DEFAULT_PERIOD"/>.</summary>
    public int? adPeriod;
    public int rewardedVideoPeriod;
    public int rewardedVideoAmount;
    public string? androidPackageID;
    public string? iosAppID;
    public string? macAppID;
    public string? facebookPageID;
}
