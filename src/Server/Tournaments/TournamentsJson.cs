using System.Text.Json.Serialization;

namespace VornBlast.Server.Tournaments;

/// <summary>The compiled JSON shapes of the tournament's announcement. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(TournamentFunctions.TournamentInfo))]
internal sealed partial class TournamentsJson : JsonSerializerContext;
