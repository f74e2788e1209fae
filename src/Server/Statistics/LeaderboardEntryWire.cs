namespace VornBlast.Server.Statistics;

/// <summary>One row of a leaderboard answer; <see cref="Position"/> is 0-based.</summary>
public sealed record LeaderboardEntryWire(string PlayFabId, string? DisplayName, int StatValue, int Position, ProfileWire? Profile);

// Named (not anonymous) so the compiled JSON shapes can list it; keys and their order are the anonymous object's own.
public sealed record LeaderboardAnswerWire(List<LeaderboardEntryWire> Leaderboard, int Version, string? NextReset);
