namespace Yumlira.Server.Storage.Postgres;

public sealed class PostgresGameStore : IGameStore
{
    public PostgresGameStore(string connectionString, TimeProvider time) => throw new NotSupportedException("PostgreSQL storage comes next.");
    public Task MigrateAsync(CancellationToken ct) => throw new NotSupportedException();
    public Task<PlayerRow> FindByDeviceAsync(string deviceId, CancellationToken ct) => throw new NotSupportedException();
    public Task<PlayerRow> FindByIdAsync(long playerId, CancellationToken ct) => throw new NotSupportedException();
    public Task<PlayerRow> FindByFbIdAsync(string fbId, CancellationToken ct) => throw new NotSupportedException();
    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct) => throw new NotSupportedException();
    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct) => throw new NotSupportedException();
    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct) => throw new NotSupportedException();
    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct) => throw new NotSupportedException();
    public Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct) => throw new NotSupportedException();
    public Task<bool> PingAsync(CancellationToken ct) => throw new NotSupportedException();
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
