namespace VornBlast.Server.CloudScript;

/// <summary>The common function result: what it reports on, whether it took effect, and a
/// message for the player or an integer written as decimal text.</summary>
public sealed record Envelope(string type, bool success, string data);
