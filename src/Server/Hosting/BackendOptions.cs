namespace VornBlast.Server.Hosting;

/// <summary>Settings of the service itself (section "Backend").</summary>
public sealed class BackendOptions
{
    public string TitleId { get; set; } = "VB01";
    public string DatabasePath { get; set; } = "vornblast-backend.db";

    /// <summary>"sqlite" (embedded, one instance, <see cref="DatabasePath"/>) or "postgres"
    /// (<see cref="ConnectionString"/>, any number of instances on one database).</summary>
    public string Store { get; set; } = "sqlite";
    public string? ConnectionString { get; set; }
    public int SessionHours { get; set; } = 24;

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

    public int MaxBodyBytes { get; set; } = 256 * 1024;
    public int MaxFunctionParameterBytes { get; set; } = 30_000;
    public int CloudScriptRevision { get; set; } = 1;

    /// <summary>How long a starting instance waits for an unreachable database, or for another
    /// instance's schema upgrade, before it gives up.</summary>
    public int StartWaitSeconds { get; set; } = 300;

    /// <summary>How long a stopping service gives the requests in flight and its background work
    /// to finish before it aborts their connections.</summary>
    public int StopRequestSeconds { get; set; } = 20;

    /// <summary>How long a stopping service then gives the writes already queued to commit; those
    /// not yet run are answered "ServiceUnavailable" (the clients send them again) and writes
    /// still in a transaction are left to the database, which rolls back what was not committed.</summary>
    public int StopStoreSeconds { get; set; } = 10;

    /// <summary>The Retry-After of a 503 answered while the store is in an outage.</summary>
    public int OutageRetryAfterSeconds { get; set; } = 5;
}
