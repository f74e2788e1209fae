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

    public static ApiException TooLarge(int limit) =>
        new(413, "InvalidParams", ErrorCodes.InvalidParams, $"Request body exceeds {limit} bytes.");

    /// <summary>The one answer to a request the service cannot serve right now (its store is
    /// down, read-only or full; or a write's outcome could not be learnt): nothing in the
    /// request was wrong, and the same request may be sent again after Retry-After.</summary>
    public static ApiException ServiceUnavailable(int retryAfterSeconds, string message = "The service is temporarily unavailable; try again later.") =>
        new(503, "ServiceUnavailable", ErrorCodes.ServiceUnavailable, message)
        { RetryAfterSeconds = retryAfterSeconds };

    public static ApiException RateLimited(int seconds) =>
        new(429, "APIClientRequestRateLimitExceeded", ErrorCodes.APIClientRequestRateLimitExceeded,
            $"Too many requests; retry after {seconds} seconds.")
        { RetryAfterSeconds = seconds };
}
