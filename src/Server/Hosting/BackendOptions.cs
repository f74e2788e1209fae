namespace VornBlast.Server.Hosting;

/// <summary>Where the service keeps its data (section "Backend"). The section's other keys are
/// the features' own: <see cref="Wire.WireOptions"/>, <see cref="Sessions.TicketOptions"/>,
/// <see cref="Limits.LimitOptions"/>, <see cref="CloudScript.CloudScriptOptions"/>.</summary>
public sealed class BackendOptions
{
    public string DatabasePath { get; set; } = "vornblast-backend.db";

    /// <summary>"sqlite" (embedded, one instance, <see cref="DatabasePath"/>) or "postgres"
    /// (<see cref="ConnectionString"/>, any number of instances on one database).</summary>
    public string Store { get; set; } = "sqlite";
    public string? ConnectionString { get; set; }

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
}
