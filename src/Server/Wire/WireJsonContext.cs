using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace VornBlast.Server.Wire;

/// <summary>
/// Compiled JSON shapes of the answer wrapper and the plain values. A native build has no code
/// for the reflection serializer's helpers over value types, so these come first (in
/// WireJson.Options and in the host's own JSON options); each feature lists its own answers in
/// a context of its own, which the host adds (<see cref="WireJson.AddShapes"/>). The metadata
/// takes names, casing and null handling from the options it is used with, so the bytes are
/// those the reflection serializer writes.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WireResult.OkWrapper))]
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
internal sealed partial class WireJsonContext : JsonSerializerContext;
