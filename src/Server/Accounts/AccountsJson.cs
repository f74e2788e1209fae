using System.Text.Json.Serialization;

namespace VornBlast.Server.Accounts;

/// <summary>The compiled JSON shapes of the login and account answers. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LoginWire))]
[JsonSerializable(typeof(AccountInfoAnswerWire))]
internal sealed partial class AccountsJson : JsonSerializerContext;
