/*
 * Carries the two standings queries and their answers: one reads a page from a given rank, the
 * other a window around one player. Both requests can hold a PlayerProfileViewConstraints naming
 * the profile parts wanted, and both answers list PlayerLeaderboardEntry rows. The types only hold
 * data, apart from the one factory that presets a flag.
 */
namespace VornBlast.Game.Backend.Wire;

public sealed class GetLeaderboardRequest
{
    public string? StatisticName { get; set; }
    /// <summary>
    /// 0-based like PlayerLeaderboardEntry.Position, so the default 0 starts at the leader and 100
    /// starts at the 101st place.
    /// </summary>
    public int StartPosition { get; set; }
    /// <summary>At most 100.</summary>
    public int? MaxResultsCount { get; set; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; set; }
    public int? MaxResultsCount { get; set; }
    /// <summary>Null asks about the logged-in player.</summary>
    public string? PlayFabId { get; set; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

/// <summary>Which profile parts each leaderboard entry carries; every flag is sent.</summary>
public sealed class PlayerProfileViewConstraints
{
    /// <summary>
    /// Builds a new object on each call, so a caller may set more flags on it without changing
    /// another request; the flags not set here stay false.
    /// </summary>
    public static PlayerProfileViewConstraints DisplayName() => new() { ShowDisplayName = true };

    public bool ShowDisplayName { get; set; }
    public bool ShowCreated { get; set; }
    public bool ShowOrigination { get; set; }
    public bool ShowLastLogin { get; set; }
    public bool ShowBannedUntil { get; set; }
    public bool ShowStatistics { get; set; }
    public bool ShowCampaignAttributions { get; set; }
    public bool ShowPushNotificationRegistrations { get; set; }
    public bool ShowLinkedAccounts { get; set; }
    public bool ShowContactEmailAddresses { get; set; }
    public bool ShowTotalValueToDateInUsd { get; set; }
    public bool ShowValuesToDate { get; set; }
    public bool ShowTags { get; set; }
    public bool ShowLocations { get; set; }
    public bool ShowAvatarUrl { get; set; }
    public bool ShowMemberships { get; set; }
    public bool ShowExperimentVariants { get; set; }
}

public sealed class GetLeaderboardResult
{
    /// <summary>
    /// Starts empty, so an answer without this key can be looped over without a null check.
    /// </summary>
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = [];
    public int Version { get; set; }
    /// <summary>The next reset instant (UTC), absent for a statistic that never resets.</summary>
    public DateTime? NextReset { get; set; }
}

/// <summary>Same shape as <see cref="GetLeaderboardResult"/>; the caller's own entry comes first.</summary>
public sealed class GetLeaderboardAroundPlayerResult
{
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = [];
    public int Version { get; set; }
    public DateTime? NextReset { get; set; }
}

public sealed class PlayerLeaderboardEntry
{
    public string? PlayFabId { get; set; }
    public string? DisplayName { get; set; }
    public int StatValue { get; set; }
    /// <summary>0-based rank.</summary>
    public int Position { get; set; }
}
