using System.Text.Json.Serialization;

namespace VornBlast.Server.Referral;

/// <summary>The compiled JSON shapes of a redeemed referral. The host lists every feature's shapes before
/// reflection (a native build has no code for the reflection serializer's helpers over value
/// types); names, casing and null handling come from the options they are used with.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReferralResponse))]
internal sealed partial class ReferralJson : JsonSerializerContext;
