/*
 * Carries the identifiers of one logged-in player between test helpers.
 */
namespace VornBlast.Server.Tests.Support;

public sealed record TestPlayer(string CustomId, string PlayFabId, string Ticket);
