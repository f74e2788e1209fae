using System.Text.Json;

namespace VornBlast.Game.Tests.Backend;

/// <summary>One request as it left the client.</summary>
public sealed record RecordedRequest(string Method, Uri Url, string Body, IReadOnlyDictionary<string, string> Headers)
{
    public string Operation => Url.AbsolutePath.Split('/').Last();

    /// <summary>The top-level keys of the body, in the order they were sent.</summary>
    public string[] Keys()
    {
        using var doc = JsonDocument.Parse(Body);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    public string? FunctionName()
    {
        if (Body.Length == 0) return null;
        using var doc = JsonDocument.Parse(Body);
        return doc.RootElement.TryGetProperty("FunctionName", out var f) ? f.GetString() : null;
    }

    /// <summary>The FunctionParameter object's raw JSON, or null when absent.</summary>
    public string? FunctionParameter()
    {
        if (Body.Length == 0) return null;
        using var doc = JsonDocument.Parse(Body);
        return doc.RootElement.TryGetProperty("FunctionParameter", out var p) ? p.GetRawText() : null;
    }
}
