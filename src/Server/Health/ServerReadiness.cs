using Microsoft.Extensions.Logging;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Health;

public enum ReadinessState { Migrating, Ready, Stopping }

/// <summary>
/// Where the server is in its life: migrating the schema (listening already, so probes see it alive, but taking no
/// game requests), ready, or stopping (not ready any more, so the load balancer sends players elsewhere).
/// </summary>
public sealed class ServerReadiness
{
    private readonly TaskCompletionSource _migrated = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile ReadinessState _state = ReadinessState.Migrating;

    public ReadinessState State => _state;

    /// <summary>Completes once the schema is up to date; faults with the reason the migration failed.</summary>
    public Task WhenMigrated => _migrated.Task;

    public async Task MigrateAsync(IGameStore store, ILogger log, CancellationToken ct)
    {
        try
        {
            await store.MigrateAsync(ct);
            if (_state == ReadinessState.Migrating) _state = ReadinessState.Ready;
            log.LogInformation("Schema at version {Version}: taking requests", store.SchemaVersion);
            _migrated.TrySetResult();
        }
        catch (Exception error)
        {
            _migrated.TrySetException(error);
        }
    }

    public void Stopping() => _state = ReadinessState.Stopping;
}
