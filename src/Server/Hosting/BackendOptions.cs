namespace VornBlast.Server.Hosting;

/// <summary>Settings of the service itself (section "Backend").</summary>
public sealed class BackendOptions
{
    public string TitleId { get; set; } = "VB01";
    public string DatabasePath { get; set; } = "vornblast-backend.db";
    public int SessionHours { get; set; } = 24;

    /// <summary>Requests one player may make per window before answers turn into 429.</summary>
    public int RateLimitRequests { get; set; } = 120;
    public int RateLimitWindowSeconds { get; set; } = 60;

    public int MaxBodyBytes { get; set; } = 256 * 1024;
    public int MaxFunctionParameterBytes { get; set; } = 30_000;
    public int CloudScriptRevision { get; set; } = 1;
}
