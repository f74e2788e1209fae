using System.Text.Json.Nodes;

namespace VornBlast.Server.Wire;

/// <summary>A named error of the backend's wire format; the error middleware writes it as
/// {code, status, error, errorCode, errorMessage, errorDetails}.</summary>
public sealed class ApiException(int httpStatus, string error, int errorCode, string message, JsonObject? details = null)
    : Exception(message)
{
    public int HttpStatus { get; } = httpStatus;
    public string Error { get; } = error;
    public int ErrorCode { get; } = errorCode;
    public JsonObject? Details { get; } = details;
    public int? RetryAfterSeconds { get; init; }

    public static ApiException InvalidParams(string field, string message) =>
        new(400, "InvalidParams", ErrorCodes.InvalidParams, message,
            new JsonObject { [field] = new JsonArray(message) });

    public static ApiException NotAuthenticated() =>
        new(401, "NotAuthenticated", ErrorCodes.NotAuthenticated,
            "This API method requires a valid session ticket in X-Authorization.");

    /// <summary>The hosted backend's answer for a banned account: the reason in the details,
    /// mapped to when the ban ends.</summary>
    public static ApiException AccountBanned(string reason) =>
        new(403, "AccountBanned", ErrorCodes.AccountBanned, "This account is suspended: " + reason,
            new JsonObject { [reason] = new JsonArray("Indefinite") });

    public static ApiException TooLarge(int limit) =>
        new(413, "InvalidParams", ErrorCodes.InvalidParams, $"Request body exceeds {limit} bytes.");

    /// <summary>The one answer to a request the service cannot serve right now (its store is
    /// down, read-only or full; or a write's outcome could not be learnt): nothing in the
    /// request was wrong, and the same request may be sent again after Retry-After.</summary>
    public static ApiException ServiceUnavailable(int retryAfterSeconds, string message = "The service is temporarily unavailable; try again later.",
        JsonObject? details = null) =>
        new(503, "ServiceUnavailable", ErrorCodes.ServiceUnavailable, message, details)
        { RetryAfterSeconds = retryAfterSeconds };

    public static ApiException RateLimited(int seconds) =>
        new(429, "APIClientRequestRateLimitExceeded", ErrorCodes.APIClientRequestRateLimitExceeded,
            $"Too many requests; retry after {seconds} seconds.")
        { RetryAfterSeconds = seconds };

    /// <summary>Seconds a client waits before asking again after a 503.</summary>
    public const int RetryAfterUnavailable = 2;

    /// <summary>The store took the write but could not confirm it: answered 503, never as a
    /// failure, since the change may stand. <c>errorDetails.outcome</c> is "unknown".</summary>
    public static ApiException OutcomeUnknown() =>
        ServiceUnavailable(RetryAfterUnavailable,
            "The server could not confirm whether this request took effect. Send it again with the same Idempotency-Key to learn the outcome.",
            new JsonObject { ["outcome"] = new JsonArray("unknown") });
}
