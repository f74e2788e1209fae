namespace VornBlast.Server.Zebedee;

/// <summary>An account at the ZEBEDEE stand-in.</summary>
public sealed record ZbdAccount(string Id, string Gamertag, string Email);
