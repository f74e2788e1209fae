using System.Text.Json.Serialization;

namespace VornBlast.Server.Zebedee;

/// <summary>The compiled JSON shapes of the ZEBEDEE stand-in's answers. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ZebedeeFunctions.RootObject))]
[JsonSerializable(typeof(ZbdTokenWire))]
[JsonSerializable(typeof(ZbdOAuthErrorWire))]
[JsonSerializable(typeof(ZbdUserWire))]
[JsonSerializable(typeof(ZbdRefusalWire))]
internal sealed partial class ZebedeeJson : JsonSerializerContext;
