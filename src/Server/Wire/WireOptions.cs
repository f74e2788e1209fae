namespace VornBlast.Server.Wire;

/// <summary>What every client operation shares (section "Backend"): the title it answers for,
/// the largest request body, and the Retry-After of an answer refused in a store outage.</summary>
public sealed class WireOptions
{
    public string TitleId { get; set; } = "VB01";
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>The Retry-After of a 503 answered while the store is in an outage.</summary>
    public int OutageRetryAfterSeconds { get; set; } = 5;
}
