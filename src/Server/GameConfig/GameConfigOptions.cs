namespace VornBlast.Server.GameConfig;

/// <summary>The game's remote configuration (section "GameConfig"), served as JSON with these field names.</summary>
public sealed class GameConfigOptions
{
    public int adPeriod { get; set; } = 60;
    public int rewardedVideoPeriod { get; set; } = 180;
    public int rewardedVideoAmount { get; set; } = 1;
    public string androidPackageID { get; set; } = "";
    public string iosAppID { get; set; } = "";
    public string macAppID { get; set; } = "";
    public string facebookPageID { get; set; } = "";
}
