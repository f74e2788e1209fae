using System.Text;

namespace VornBlast.Game.Backend;

/// <summary>
/// A failed call: an error answer of the backend, a failed cloud function, or a call
/// that never got an answer (<see cref="HttpCode"/> 0). The report text is what the
/// game logs; it never carries a session ticket or a secret argument of the call.
/// </summary>
public sealed class PlayFabError
{
    /// <summary>Errors the client raises itself, before or instead of a service answer.</summary>
    public const string ConnectionError = "ConnectionError";
    public const string NotLoggedIn = "NotLoggedIn";
    public const string InvalidConfiguration = "InvalidConfiguration";
    public const string UnreadableAnswer = "UnreadableAnswer";
    /// <summary>The service's name for a missing, unknown or expired session ticket.</summary>
    public const string NotAuthenticated = "NotAuthenticated";
    /// <summary>The service's 503: busy, or a write whose outcome it could not confirm.</summary>
    public const string ServiceUnavailable = "ServiceUnavailable";
    /// <summary>The service's refusal of a banned account; the reason is in the message.</summary>
    public const string AccountBanned = "AccountBanned";

    public int HttpCode { get; init; }
    public string HttpStatus { get; init; } = "";
    public string Error { get; init; } = "";
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ErrorDetails { get; init; } =
        new Dictionary<string, IReadOnlyList<string>>();
    public int? RetryAfterSeconds { get; init; }

    /// <summary>No answer, a cut or unreadable one, a 5xx or a 429: the call may be sent again
    /// (with its request id, a call that took effect is not applied twice).</summary>
    public static bool Transient(PlayFabError e) =>
        e.Error == ConnectionError || e.HttpCode >= 500 || e.HttpCode == 429 || (e.Error == UnreadableAnswer && e.HttpCode == 200);

    /// <summary>The server took the write but could not confirm it (errorDetails.outcome "unknown").</summary>
    public bool OutcomeUnknown => ErrorDetails.TryGetValue("outcome", out var v) && v.Contains("unknown");

    /// <summary>The report that follows an error's short description in the log.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder(ErrorMessage.Length > 0 ? ErrorMessage : Error);
        foreach (var (key, values) in ErrorDetails)
            report.Append('\n').Append(key).Append(": ").Append(string.Join(", ", values));
        return report.ToString();
    }

    public override string ToString() => $"{Error} ({HttpCode}): {GenerateErrorReport()}";

    /// <summary>A copy with every secret text replaced, so the report can be logged.</summary>
    internal PlayFabError Redact(IReadOnlyList<string> secrets)
    {
        if (secrets.Count == 0) return this;
        var details = new Dictionary<string, IReadOnlyList<string>>();
        foreach (var (key, values) in ErrorDetails)
            details[Scrub(key, secrets)] = values.Select(v => Scrub(v, secrets)).ToArray();
        return new PlayFabError
        {
            HttpCode = HttpCode,
            HttpStatus = HttpStatus,
            Error = Scrub(Error, secrets),
            ErrorCode = ErrorCode,
            ErrorMessage = Scrub(ErrorMessage, secrets),
            ErrorDetails = details,
            RetryAfterSeconds = RetryAfterSeconds,
        };
    }

    static string Scrub(string text, IReadOnlyList<string> secrets)
    {
        foreach (var secret in secrets)
            if (secret.Length > 0) text = text.Replace(secret, "***", StringComparison.Ordinal);
        return text;
    }
}
