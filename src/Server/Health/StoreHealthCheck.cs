using Microsoft.Extensions.Diagnostics.HealthChecks;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Health;

/// <summary>Ready means: migrated, not stopping, and the store answers a round trip within the check's time-out.</summary>
internal sealed class StoreHealthCheck(IGameStore store, ServerReadiness readiness) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct)
    {
        switch (readiness.State)
        {
            case ReadinessState.Migrating: return HealthCheckResult.Unhealthy("migrating");
            case ReadinessState.Stopping: return HealthCheckResult.Unhealthy("stopping");
        }
        // SQLite answers on the calling thread: run it aside so the time-out can still give up on it.
        var answered = await Task.Run(() => store.PingAsync(ct), ct).WaitAsync(ct);
        return answered ? HealthCheckResult.Healthy("storage answers") : HealthCheckResult.Unhealthy("storage down");
    }
}
