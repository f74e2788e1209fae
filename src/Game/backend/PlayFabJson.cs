/*
 * Writes request bodies and decodes answers for PlayFabClient, both for ordinary calls and for the
 * renewed login. ReadAnswer returns either a result or an error, never both and never neither.
 * Bodies it cannot read become UnreadableAnswer, while readable refusals go through ReadError,
 * whose small helpers tolerate missing or mistyped fields. The codes set here decide whether
 * PlayFabError.Transient allows a resend.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Backend;

/// <summary>
/// JSON settings of the backend's wire: keys exactly as the records declare them, in
/// declaration order; unset (null) keys are left out of requests.
/// </summary>
internal static class PlayFabJson
{
    /// <summary>
    /// Shared by requests and results. Matching is case-sensitive, so a key that differs only in
    /// case does not fill its property.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = GameJson.Resolver(GameJsonContext.Default),
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Turns one answer into its result or its error. The body is
    /// {"code","status","data"} on success and the error wrapper otherwise.
    /// </summary>
    public static (TResult? result, PlayFabError? error) ReadAnswer<TResult>(HttpAnswer answer) where TResult : class, new()
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(answer.Body); }
        catch (JsonException)
        {
            // An empty or cut body ends here too. The HTTP status is kept, so a 502 with an HTML
            // page counts as transient, but a 404 with one does not.
            return (null, Unreadable(answer, "The backend's answer is not JSON."));
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return (null, Unreadable(answer, "The backend's answer is not a JSON object."));

            // The mere presence of an "error" key, even a null one, makes a 2xx answer a failure.
            if (answer.StatusCode is >= 200 and < 300 && !root.TryGetProperty("error", out _))
            {
                // An operation may answer without data. It gets an empty result because SendAsync
                // treats a null result as a failure.
                if (!root.TryGetProperty("data", out var data) || data.ValueKind == JsonValueKind.Null)
                    return (new TResult(), null);
                try
                {
                    return (data.Deserialize<TResult>(Options) ?? new TResult(), null);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    return (null, Unreadable(answer, "The backend's answer has an unexpected shape: " + e.Message));
                }
            }
            return (null, ReadError(root, answer));
        }
    }

    /// <summary>
    /// The root must be a JSON object, which ReadAnswer has checked; TryGetProperty throws on other
    /// kinds.
    /// </summary>
    static PlayFabError ReadError(JsonElement root, HttpAnswer answer)
    {
        // The body's value wins over the header. A Retry-After given as a date does not parse and
        // leaves this null, so RetryDelay uses only its own doubling.
        int? retryAfter = Int(root, "retryAfterSeconds");
        if (retryAfter == null && int.TryParse(answer.Header("Retry-After"), out var header))
            retryAfter = header;
        // The body's code takes precedence over the HTTP status, so it also steers the resend
        // decision.
        return new PlayFabError
        {
            HttpCode = Int(root, "code") ?? answer.StatusCode,
            HttpStatus = Text(root, "status") ?? "",
            Error = Text(root, "error") ?? "ServiceError",
            ErrorCode = Int(root, "errorCode") ?? 0,
            ErrorMessage = Text(root, "errorMessage") ?? "",
            ErrorDetails = Details(root),
            RetryAfterSeconds = retryAfter,
        };
    }

    static PlayFabError Unreadable(HttpAnswer answer, string message) => new()
    {
        HttpCode = answer.StatusCode,
        Error = PlayFabError.UnreadableAnswer,
        ErrorMessage = message + " (HTTP " + answer.StatusCode + ")",
    };

    static Dictionary<string, IReadOnlyList<string>> Details(JsonElement root)
    {
        var details = new Dictionary<string, IReadOnlyList<string>>();
        if (!root.TryGetProperty("errorDetails", out var el) || el.ValueKind != JsonValueKind.Object)
            return details;
        foreach (var p in el.EnumerateObject())
        {
            // Single values are wrapped in a list, so "outcome":"unknown" becomes ["unknown"], the
            // form OutcomeUnknown searches. If a key is repeated, its last value stays.
            details[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.Array => p.Value.EnumerateArray().Select(AsText).ToArray(),
                _ => [AsText(p.Value)],
            };
        }
        return details;
    }

    /// <summary>
    /// Values other than strings keep their JSON text: 5 becomes "5" and null becomes "null".
    /// </summary>
    static string AsText(JsonElement el) => el.ValueKind == JsonValueKind.String ? el.GetString()! : el.GetRawText();

    static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var el) && el.ValueKind == JsonValueKind.String ? el.GetString() : null;

    /// <summary>
    /// A quoted number, a fraction such as 1.5 or a value beyond the int range gives null, so the
    /// caller's fallback applies.
    /// </summary>
    static int? Int(JsonElement root, string key) =>
        root.TryGetProperty(key, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var v) ? v : null;
}
