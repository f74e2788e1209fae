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

    /// <summary>Requests one client address may make per window, whatever ids it uses.</summary>
    public int AddressRequests { get; set; } = 1200;

    /// <summary>New accounts one client address may create per registration window.</summary>
    public int RegistrationsPerAddress { get; set; } = 20;
    public int RegistrationWindowSeconds { get; set; } = 3600;

    public int MaxBodyBytes { get; set; } = 256 * 1024;
    public int MaxFunctionParameterBytes { get; set; } = 30_000;
    public int CloudScriptRevision { get; set; } = 1;
}
