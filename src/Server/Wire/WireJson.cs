using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace VornBlast.Server.Wire;

/// <summary>One serializer setting for every answer: keys exactly as declared (PascalCase
/// for the backend's records, lower case for cloud-function envelopes), absent when null.</summary>
public static class WireJson
{
    /// <summary>The compiled shapes first, reflection for anything not listed.</summary>
    public static IJsonTypeInfoResolver Resolver => JsonTypeInfoResolver.Combine(WireJsonContext.Default, new DefaultJsonTypeInfoResolver());

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Resolver,
    };
}
