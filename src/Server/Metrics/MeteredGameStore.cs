/*
 * Passes store calls straight to the wrapped store, so callers keep working against IGameStore
 * while commits feed the meters. Only CommitAsync adds a step: it waits for the inner outcome,
 * then hands the same change set to GameMetrics.Committed. The wrapper keeps no state beyond its
 * two references.
 */
using Yumlira.Server.Storage;

namespace Yumlira.Server.Metrics;

/// <summary>The server's store, counting what each committed change set did: new players and the economy from its ledger rows.</summary>
internal sealed class MeteredGameStore(IGameStore inner, GameMetrics metrics) : IGameStore
{
    public int SchemaVersion => inner.SchemaVersion;

    public async Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct)
    {
        // An exception or cancellation here leaves the method before the counting line, so a
        // failed write adds nothing to the meters.
        var outcome = await inner.CommitAsync(changes, ct);
        // Other outcomes are returned uncounted. A committed ledger row of -30 coins, for example,
        // adds 30 to the spent counter and to the current minute's history.
        if (outcome == CommitOutcome.Committed) metrics.Committed(changes);
        return outcome;
    }

    public Task MigrateAsync(CancellationToken ct) => inner.MigrateAsync(ct);
    public Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) => inner.FindByDeviceAsync(deviceId, ct);
    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) => inner.FindByIdAsync(playerId, ct);
    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) => inner.FindByFbIdAsync(fbId, ct);
    public bool IsOnlyWriter => inner.IsOnlyWriter;
    public Task<CheckedPlayer?> CheckByDeviceAsync(string deviceId, long knownId, long knownVersion, CancellationToken ct) =>
        inner.CheckByDeviceAsync(deviceId, knownId, knownVersion, ct);
    public Task<CheckedPlayer?> CheckByIdAsync(long playerId, long knownVersion, CancellationToken ct) => inner.CheckByIdAsync(playerId, knownVersion, ct);
    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct) => inner.InviteesOfAsync(inviterId, ct);
    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct) => inner.OpenInvitationsForAsync(inviteeFbId, ct);
    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct) => inner.VisitExistsAsync(visit, ct);
    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct) => inner.CountVisitsAsync(kind, targetId, day, ct);
    public Task<bool> PingAsync(CancellationToken ct) => inner.PingAsync(ct);
    public ValueTask<StoreTurn> TakeTurnAsync(CancellationToken ct) => inner.TakeTurnAsync(ct);
    /// <summary>
    /// Disposing the wrapper disposes the inner store too, but leaves the metrics alone, which have
    /// their own Dispose.
    /// </summary>
    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
