/*
 * Holds one HTTP reply and finds its headers by name whatever comparer the given dictionary uses.
 */
namespace VornBlast.Game.Platform;

/// <summary>An HTTP answer: status, body text and headers (names compared without case).</summary>
public sealed record HttpAnswer(int StatusCode, string Body, IReadOnlyDictionary<string, string> Headers)
{
    public HttpAnswer(int statusCode, string body)
        : this(statusCode, body, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)) { }

    public string? Header(string name)
    {
        if (Headers.TryGetValue(name, out var value)) return value;
        // A case-sensitive dictionary misses on different casing, so this scan still finds "ETag"
        // when asked for "etag".
        foreach (var pair in Headers)
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) return pair.Value;
        return null;
    }
}
