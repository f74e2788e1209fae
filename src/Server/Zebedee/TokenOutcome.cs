namespace VornBlast.Server.Zebedee;

/// <summary>The result of a code exchange: a token, or an OAuth error code and description.</summary>
public sealed record TokenOutcome(string? AccessToken, int ExpiresIn, string? Error, string? ErrorDescription)
{
    public bool Ok => AccessToken is not null;

    public static TokenOutcome Fail(string error, string description) => new(null, 0, error, description);
}
