using System.Text.Json.Serialization;

namespace VornBlast.Server.Wheel;

/// <summary>The compiled JSON shapes of the wheel's spin. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WheelSpinWire))]
internal sealed partial class WheelJson : JsonSerializerContext;
