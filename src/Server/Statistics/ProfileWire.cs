namespace VornBlast.Server.Statistics;

/// <summary>A player's public profile, as leaderboards and the login's combined info show it.</summary>
public sealed record ProfileWire(string PlayerId, string TitleId, string? DisplayName);
