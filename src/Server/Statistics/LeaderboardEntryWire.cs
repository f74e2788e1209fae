using VornBlast.Server.Accounts;

namespace VornBlast.Server.Statistics;

/// <summary>One row of a leaderboard answer; <see cref="Position"/> is 0-based.</summary>
public sealed record LeaderboardEntryWire(string PlayFabId, string? DisplayName, int StatValue, int Position, ProfileWire? Profile);
