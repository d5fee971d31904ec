namespace Yumlira.Server.Storage;

/// <summary>
/// The server's storage. Reads return the last committed rows; a commit applies a whole change set in one
/// transaction or nothing, and refuses it when a player row moved on since it was read (its version changed),
/// so two requests can never both spend the same coins.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to this server's version; refuses (<see cref="SchemaTooNewException"/>) a newer one.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>The schema version this server migrates to.</summary>
    int SchemaVersion { get; }

    Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct);
    Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct);
    Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct);

    /// <summary>
    /// True when no one but this process writes the players (one SQLite file, one writer): what it committed last is
    /// what the store holds, so players it holds in memory need no reading again.
    /// </summary>
    bool IsOnlyWriter => false;

    /// <summary>
    /// The device's player, its state left out (null) when the row is still player <paramref name="knownId"/> at
    /// <paramref name="knownVersion"/>: the check of a player held in memory, without moving its whole text.
    /// </summary>
    async Task<CheckedPlayer?> CheckByDeviceAsync(string deviceId, long knownId, long knownVersion, CancellationToken ct) =>
        await FindByDeviceAsync(deviceId, ct) is { } row ? new CheckedPlayer(row.Id, row.Version, row.State) : null;

    /// <summary>The same check by player id.</summary>
    async Task<CheckedPlayer?> CheckByIdAsync(long playerId, long knownVersion, CancellationToken ct) =>
        await FindByIdAsync(playerId, ct) is { } row ? new CheckedPlayer(row.Id, row.Version, row.State) : null;

    /// <summary>
    /// A place among the requests that use the store at the same time, taken once for a whole request and given back
    /// when disposed, so a request that waits for the storage waits once, in arrival order. None by default.
    /// </summary>
    ValueTask<StoreTurn> TakeTurnAsync(CancellationToken ct) => default;

    /// <summary>Facebook ids this player has already invited.</summary>
    Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct);

    /// <summary>Invitations sent to this Facebook id that no one has accepted yet.</summary>
    Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct);

    Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct);
    Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct);

    Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct);

    /// <summary>Cheapest possible round trip to the storage, for /health.</summary>
    Task<bool> PingAsync(CancellationToken ct);
}

/// <summary>A request's place among those using the store at once (see <see cref="IGameStore.TakeTurnAsync"/>); none by default.</summary>
public readonly struct StoreTurn(SemaphoreSlim? places) : IDisposable
{
    public void Dispose() => places?.Release();
}

/// <summary>One player's stored row.</summary>
public sealed record PlayerRow(long Id, long Version, string FbId, string State);

/// <summary>A player row checked against the version held in memory: its state only when that version is not the row's.</summary>
public sealed record CheckedPlayer(long Id, long Version, string? ChangedState);

public sealed record Invitation(long InviterId, string InviteeFbId, int IngredientId);

/// <summary>A counted visit of a share link: one per visitor, link kind, target player and day.</summary>
public sealed record LinkVisit(string Kind, long TargetId, string Visitor, string Day);

public enum CommitOutcome
{
    Committed,
    /// <summary>A player row changed since it was read, or a unique device / Facebook id was taken meanwhile.</summary>
    Conflict,
}

/// <summary>Everything one request wants written, applied together.</summary>
public sealed class ChangeSet
{
    public NewPlayer? Created { get; set; }
    public List<PlayerUpdate> Updates { get; } = new();
    public List<(string DeviceId, long PlayerId)> NewDevices { get; } = new();
    public List<LinkVisit> Visits { get; } = new();
    public List<Invitation> NewInvitations { get; } = new();
    public List<Invitation> AcceptedInvitations { get; } = new();
    /// <summary>Holdings changes, written as ledger rows beside the players' updates (the created player's too).</summary>
    public List<LedgerEntry> Ledger { get; } = new();
    /// <summary>Social user ids linked to a player for the first time ever: marked, and refused if already marked.</summary>
    public List<string> FirstLinks { get; } = new();
    /// <summary>Identities handed to a signed-in device for an account's player; refused once the player holds its most.</summary>
    public List<HandedOverDevice> HandedOver { get; } = new();

    public bool IsEmpty => Created is null && Updates.Count == 0 && NewDevices.Count == 0 && Visits.Count == 0
                           && NewInvitations.Count == 0 && AcceptedInvitations.Count == 0 && !HasRuleRows;

    /// <summary>Rows beside the players that the rules add (see <see cref="RuleRows"/>).</summary>
    public bool HasRuleRows => Ledger.Count > 0 || FirstLinks.Count > 0 || HandedOver.Count > 0;

    /// <summary>Filled by the commit: the id given to the created player.</summary>
    public long CreatedPlayerId { get; set; }
}

/// <summary>One change of one player's holdings: support reads these to answer "where did my coins go".</summary>
public sealed record LedgerEntry(long PlayerId, string Currency, long Delta, string Reason)
{
    /// <summary>Player id of the rows of the player this change set creates: its id is known only once it is written.</summary>
    public const long CreatedPlayer = 0;
}

/// <summary>A new identity of a player, for the device that signed in to its account (<see cref="LinkedBy"/>).</summary>
public sealed record HandedOverDevice(string DeviceId, long PlayerId, string LinkedBy, int MaxDevices);

public sealed record NewPlayer(string DeviceId, string State);

/// <summary>A player's new state, written only where the row is still at <see cref="ExpectedVersion"/>.</summary>
public sealed class PlayerUpdate
{
    private string? _state;

    public PlayerUpdate(long id, long expectedVersion, string fbId, string state) : this(id, expectedVersion, fbId) => _state = state;

    /// <param name="state">Released by whoever made the update, once the commit is over.</param>
    public PlayerUpdate(long id, long expectedVersion, string fbId, PooledStateText state) : this(id, expectedVersion, fbId) => StateUtf8 = state;

    private PlayerUpdate(long id, long expectedVersion, string fbId)
    {
        Id = id;
        ExpectedVersion = expectedVersion;
        FbId = fbId;
    }

    public long Id { get; }
    public long ExpectedVersion { get; }
    public string FbId { get; }

    /// <summary>The stored text; made from <see cref="StateUtf8"/> on first use where the update came as bytes.</summary>
    public string State => _state ??= StateUtf8!.ToString();

    /// <summary>The stored text as UTF-8 bytes, where the update came so: an engine that binds bytes writes them as they are.</summary>
    public PooledStateText? StateUtf8 { get; }
}
