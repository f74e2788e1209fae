namespace VornBlast.Server.Wire;

/// <summary>The hosted backend's numeric error codes that this service answers with.</summary>
public static class ErrorCodes
{
    public const int InvalidParams = 1000;
    public const int AccountNotFound = 1001;
    public const int AccountBanned = 1002;
    public const int InvalidTitleId = 1004;
    public const int NameNotAvailable = 1058;
    public const int NotAuthenticated = 1074;
    public const int JavascriptException = 1099;
    public const int CloudScriptNotFound = 1136;
    public const int APIClientRequestRateLimitExceeded = 1199;
    public const int InternalServerError = 1110;
    public const int ServiceUnavailable = 1123;
}
