namespace VornBlast.Server.Accounts;

/// <summary>A player account as stored. <see cref="Id"/> is the public PlayFabId.</summary>
public sealed record Player(string Id, string CustomId, string? DisplayName, string Created, string? LastLogin);
