using System.Text.Json.Serialization;

namespace VornBlast.Server.Inventory;

/// <summary>The compiled JSON shapes of the inventory answer. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(InventoryAnswerWire))]
internal sealed partial class InventoryJson : JsonSerializerContext;
