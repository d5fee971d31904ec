/*
 * Wraps one game store in another so that a test can step into chosen calls while the rest reach
 * the real store unchanged. Commits and the two lookups by device are virtual; the other members
 * go straight to the inner store and cannot be overridden in a subclass.
 */
using Yumlira.Server.Players;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Tests.Support;

/// <summary>A store that hands every call to another one; a test's store overrides only the calls it breaks or counts.</summary>
public abstract class ForwardingStore(IGameStore inner) : IGameStore
{
    /// <summary>
    /// An override calls this to let the real work happen before or after its own step.
    /// </summary>
    protected IGameStore Inner { get; } = inner;

    public virtual Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct) => Inner.CommitAsync(changes, ct);
    public bool IsOnlyWriter => Inner.IsOnlyWriter;
    public virtual Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) => Inner.FindByDeviceAsync(deviceId, ct);
    /// <summary>
    /// Forwards separately from FindByDeviceAsync, so a subclass that means to catch every lookup
    /// by device has to override both.
    /// </summary>
    public virtual Task<CheckedPlayer?> CheckByDeviceAsync(string deviceId, long knownId, long knownVersion, CancellationToken ct) =>
        Inner.CheckByDeviceAsync(deviceId, knownId, knownVersion, ct);
    public Task<CheckedPlayer?> CheckByIdAsync(long playerId, long knownVersion, CancellationToken ct) => Inner.CheckByIdAsync(playerId, knownVersion, ct);
    public Task MigrateAsync(CancellationToken ct) => Inner.MigrateAsync(ct);
    public int SchemaVersion => Inner.SchemaVersion;
    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) => Inner.FindByIdAsync(playerId, ct);
    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) => Inner.FindByFbIdAsync(fbId, ct);
    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct) => Inner.InviteesOfAsync(inviterId, ct);
    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct) =>
        Inner.OpenInvitationsForAsync(inviteeFbId, ct);
    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct) => Inner.VisitExistsAsync(visit, ct);
    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct) =>
        Inner.CountVisitsAsync(kind, targetId, day, ct);
    public Task<bool> PingAsync(CancellationToken ct) => Inner.PingAsync(ct);
    public ValueTask<StoreTurn> TakeTurnAsync(CancellationToken ct) => Inner.TakeTurnAsync(ct);
    /// <summary>
    /// Disposing the wrapper disposes the inner store too, so whoever wraps a store hands over its
    /// lifetime.
    /// </summary>
    public ValueTask DisposeAsync() => Inner.DisposeAsync();
}
