using Yumlira.Server.Storage;

namespace Yumlira.Server.Players;

/// <summary>
/// One attempt at a request: players are read, the rules change them in memory, and everything that
/// changed is committed together. When the commit finds that another request got there first, the whole
/// attempt is thrown away and run again on fresh rows.
/// </summary>
public sealed class UnitOfWork
{
    private readonly IGameStore _store;
    private readonly DecodedStates _decoded;
    private readonly CancellationToken _ct;
    private readonly List<TrackedPlayer> _players = new();
    private TrackedPlayer? _created;

    internal UnitOfWork(IGameStore store, DecodedStates decoded, CancellationToken ct)
    {
        _store = store;
        _decoded = decoded;
        _ct = ct;
    }

    public ChangeSet Extra { get; } = new();
    /// <summary>
    /// The request only reads: its commit writes nothing and skips the change check, and its players' states may be
    /// shared with other reading requests (set before the first player is read).
    /// </summary>
    public bool ReadOnly { get; set; }
    public IGameStore Store => _store;
    public CancellationToken Cancellation => _ct;

    public async Task<TrackedPlayer?> ByDeviceAsync(string deviceId)
    {
        var row = await _store.FindByDeviceAsync(deviceId, _ct);
        return row is null ? null : Track(row, deviceId);
    }

    public async Task<TrackedPlayer?> ByIdAsync(long id)
    {
        var known = _players.FirstOrDefault(p => p.Id == id);
        if (known != null) return known;
        var row = await _store.FindByIdAsync(id, _ct);
        return row is null ? null : Track(row, "");
    }

    public async Task<TrackedPlayer?> ByFbIdAsync(string fbId)
    {
        if (string.IsNullOrEmpty(fbId)) return null;
        var known = _players.FirstOrDefault(p => p.State.FbId == fbId && p.Id != 0);
        if (known != null) return known;
        var row = await _store.FindByFbIdAsync(fbId, _ct);
        if (row is null) return null;
        return _players.FirstOrDefault(p => p.Id == row.Id) ?? Track(row, "");
    }

    /// <summary>A brand-new player for a device the server has never seen.</summary>
    public TrackedPlayer Create(string deviceId, PlayerState state)
    {
        _created = new TrackedPlayer(0, 0, "", state, deviceId);
        return _created;
    }

    private TrackedPlayer Track(PlayerRow row, string deviceId)
    {
        var state = ReadOnly ? _decoded.Get(row.Id, row.State) : PlayerJson.Read(row.State);
        var player = new TrackedPlayer(row.Id, row.Version, row.State, state, deviceId);
        _players.Add(player);
        return player;
    }

    public async Task<CommitOutcome> CommitAsync()
    {
        if (ReadOnly)
        {
            CheckUnchanged();
            return CommitOutcome.Committed;
        }
        var changes = Extra;
        if (_created != null)
        {
            changes.Created = new NewPlayer(_created.DeviceId, PlayerJson.Write(_created.State));
            foreach (var change in _created.State.WalletChanges)
                changes.Ledger.Add(new LedgerEntry(LedgerEntry.CreatedPlayer, change.Currency, change.Delta, change.Reason));
        }
        foreach (var player in _players)
        {
            var json = PlayerJson.Write(player.State);
            if (json != player.StoredJson)
                changes.Updates.Add(new PlayerUpdate(player.Id, player.Version, player.State.FbId, json));
            foreach (var change in player.State.WalletChanges)
                changes.Ledger.Add(new LedgerEntry(player.Id, change.Currency, change.Delta, change.Reason));
        }
        var outcome = await _store.CommitAsync(changes, _ct);
        if (outcome == CommitOutcome.Committed && _created != null) _created.Id = changes.CreatedPlayerId;
        return outcome;
    }

    /// <summary>A read-only rule that changed something would lose it silently: debug builds (the tests) refuse it loudly.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private void CheckUnchanged()
    {
        if (_created != null || !Extra.IsEmpty || _players.Any(p => p.State.WalletChanges.Count > 0 || PlayerJson.Write(p.State) != p.StoredJson))
            throw new InvalidOperationException("A read-only request changed what it read.");
    }
}
