using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace VornBlast.Server.Wire;

/// <summary>One serializer setting for every answer: keys exactly as declared (PascalCase
/// for the backend's records, lower case for cloud-function envelopes), absent when null.</summary>
public static class WireJson
{
    private static readonly AddedShapes Added = new();

    /// <summary>The compiled shapes first (the wrapper's, then the features' added ones), reflection for anything not listed.</summary>
    public static IJsonTypeInfoResolver Resolver => JsonTypeInfoResolver.Combine(WireJsonContext.Default, Added, new DefaultJsonTypeInfoResolver());

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Resolver,
    };

    /// <summary>Adds the features' compiled answer shapes; the host that composes the features
    /// calls this before it serves. The shapes are the same for every host in a process, so a
    /// second host adding them again changes nothing.</summary>
    public static void AddShapes(IJsonTypeInfoResolver shapes) => Added.Add(shapes);

    private sealed class AddedShapes : IJsonTypeInfoResolver
    {
        private readonly Lock _gate = new();
        private IJsonTypeInfoResolver[] _all = [];

        public void Add(IJsonTypeInfoResolver shapes)
        {
            lock (_gate)
                if (!_all.Contains(shapes)) _all = [.. _all, shapes];
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var shapes in Volatile.Read(ref _all))
                if (shapes.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }
    }
}
