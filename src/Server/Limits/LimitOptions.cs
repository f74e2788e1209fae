namespace VornBlast.Server.Limits;

/// <summary>The request budgets (section "Backend").</summary>
public sealed class LimitOptions
{
    /// <summary>Requests one player may make per window before answers turn into 429.</summary>
    public int RateLimitRequests { get; set; } = 120;
    public int RateLimitWindowSeconds { get; set; } = 60;

    /// <summary>Requests one client address may make per window, whatever ids it uses.</summary>
    public int AddressRequests { get; set; } = 1200;

    /// <summary>New accounts one client address may create per registration window.</summary>
    public int RegistrationsPerAddress { get; set; } = 20;
    public int RegistrationWindowSeconds { get; set; } = 3600;

    /// <summary>Logins one client address may make per window (<see cref="RateLimitWindowSeconds"/>), whatever ids they name.</summary>
    public int LoginsPerAddress { get; set; } = 120;

    /// <summary>Level runs ("startLevelRun") one client address may open per window.</summary>
    public int LevelRunsPerAddress { get; set; } = 240;
}
