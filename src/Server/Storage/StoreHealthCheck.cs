using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace VornBlast.Server.Storage;

/// <summary>Ready when the store answers a read and is in no outage (a read-only or full store
/// still reads, but the writes it refuses make this instance no place to send players).</summary>
public sealed class StoreHealthCheck(Database db) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM meta"));
            if (db.Health.Outage is { } outage)
                return Task.FromResult(HealthCheckResult.Unhealthy($"{db.Store} store outage: {StoreHealth.Describe(outage)}"));
            return Task.FromResult(HealthCheckResult.Healthy(db.Store));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            return Task.FromResult(HealthCheckResult.Unhealthy(db.Store + " store does not answer", e));
        }
    }
}
