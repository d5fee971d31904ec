using Yumlira.Server.Storage;

namespace Yumlira.Server.Players;

/// <summary>
/// One attempt at a request: players are read, the rules change them in memory, and everything that
/// changed is committed together. When the commit finds that another request got there first, the whole
/// attempt is thrown away and run again on fresh rows. Players come from the cache where it can answer
/// (see <see cref="PlayerCache"/>), and what the commit wrote goes back into it once the store took it.
/// </summary>
public sealed class UnitOfWork
{
    private readonly IGameStore _store;
    private readonly PlayerCache _cache;
    private readonly CancellationToken _ct;
    private readonly List<TrackedPlayer> _players = new(2);
    private TrackedPlayer? _created;
    private ChangeSet? _extra;

    internal UnitOfWork(IGameStore store, PlayerCache cache, CancellationToken ct)
    {
        _store = store;
        _cache = cache;
        _ct = ct;
    }

    /// <summary>Rows beside the players that the rules add (made on first use: most requests add none).</summary>
    public ChangeSet Extra => _extra ??= new();
    /// <summary>
    /// The request only reads: its commit writes nothing and skips the change check, and its players' states may be
    /// shared with other reading requests (set before the first player is read).
    /// </summary>
    public bool ReadOnly { get; set; }
    public IGameStore Store => _store;
    public CancellationToken Cancellation => _ct;

    public async ValueTask<TrackedPlayer?> ByDeviceAsync(string deviceId)
    {
        var ownerId = _cache.DeviceOwner(deviceId);
        var known = ownerId is { } id ? _cache.Find(id) : null;
        if (known != null && _store.IsOnlyWriter) return Track(known, deviceId);

        var deviceMark = _cache.DeviceMark;
        var mark = _cache.Mark;
        TrackedPlayer? player;
        if (known != null)
        {
            var check = await _store.CheckByDeviceAsync(deviceId, known.Id, known.Version, _ct);
            player = check is null ? null : check.ChangedState is null ? Track(known, deviceId) : Track(check.Id, check.Version, check.ChangedState, deviceId, mark);
        }
        else
        {
            var row = await _store.FindByDeviceAsync(deviceId, _ct);
            player = row is null ? null : Track(row.Id, row.Version, row.State, deviceId, mark);
        }
        if (player != null && player.Id != ownerId) _cache.RememberDevice(deviceId, player.Id, deviceMark);
        return player;
    }

    public async ValueTask<TrackedPlayer?> ByIdAsync(long id)
    {
        foreach (var p in _players)
            if (p.Id == id) return p;
        var known = _cache.Find(id);
        if (known != null && _store.IsOnlyWriter) return Track(known, "");
        var mark = _cache.Mark;
        if (known != null)
        {
            var check = await _store.CheckByIdAsync(id, known.Version, _ct);
            return check is null ? null : check.ChangedState is null ? Track(known, "") : Track(check.Id, check.Version, check.ChangedState, "", mark);
        }
        var row = await _store.FindByIdAsync(id, _ct);
        return row is null ? null : Track(row.Id, row.Version, row.State, "", mark);
    }

    public async ValueTask<TrackedPlayer?> ByFbIdAsync(string fbId)
    {
        if (string.IsNullOrEmpty(fbId)) return null;
        var known = _players.FirstOrDefault(p => p.State.FbId == fbId && p.Id != 0);
        if (known != null) return known;
        var mark = _cache.Mark;
        var row = await _store.FindByFbIdAsync(fbId, _ct);
        if (row is null) return null;
        if (_players.FirstOrDefault(p => p.Id == row.Id) is { } tracked) return tracked;
        return _cache.Find(row.Id) is { } cached && cached.Version == row.Version
            ? Track(cached, "")
            : Track(row.Id, row.Version, row.State, "", mark);
    }

    /// <summary>A brand-new player for a device the server has never seen.</summary>
    public TrackedPlayer Create(string deviceId, PlayerState state)
    {
        _created = new TrackedPlayer(0, 0, "", null, state, deviceId);
        return _created;
    }

    /// <summary>A player held in memory: shared by reading requests, copied for one that may change it.</summary>
    private TrackedPlayer Track(PlayerCache.Entry entry, string deviceId)
    {
#if DEBUG
        var player = ReadOnly
            ? new TrackedPlayer(entry.Id, entry.Version, entry.Json, null, entry.State, deviceId)
            : new TrackedPlayer(entry.Id, entry.Version, null, entry, entry.State.Copy(), deviceId);
#else
        var player = new TrackedPlayer(entry.Id, entry.Version, null, entry, ReadOnly ? entry.State : entry.State.Copy(), deviceId);
#endif
        _players.Add(player);
        return player;
    }

    /// <summary>A player decoded from its stored text, which the cache keeps (unless a change came in since <paramref name="mark"/>).</summary>
    private TrackedPlayer Track(long id, long version, string json, string deviceId, long mark)
    {
        var shared = CompactStates.Compact(PlayerJson.Read(json));
        _cache.Remember(Entry(id, version, shared, json), mark);
        var player = new TrackedPlayer(id, version, json, null, ReadOnly ? shared : shared.Copy(), deviceId);
        _players.Add(player);
        return player;
    }

    private static PlayerCache.Entry Entry(long id, long version, PlayerState state, string? json)
    {
#if DEBUG
        return new PlayerCache.Entry(id, version, state) { Json = json };
#else
        return new PlayerCache.Entry(id, version, state);
#endif
    }

    public async ValueTask<CommitOutcome> CommitAsync()
    {
        if (ReadOnly)
        {
            CheckUnchanged();
            return CommitOutcome.Committed;
        }
        string? createdJson = null;
        var changes = Extra;
        if (_created != null)
        {
            createdJson = PlayerJson.Write(_created.State);
            changes.Created = new NewPlayer(_created.DeviceId, createdJson);
            foreach (var change in _created.State.WalletChanges)
                changes.Ledger.Add(new LedgerEntry(LedgerEntry.CreatedPlayer, change.Currency, change.Delta, change.Reason));
        }
        List<(TrackedPlayer Player, PlayerUpdate Update)>? written = null;
        CommitOutcome outcome;
        try
        {
            foreach (var player in _players)
            {
                if (player.ChangedText() is { } text)
                {
                    var update = new PlayerUpdate(player.Id, player.Version, player.State.FbId, text);
                    changes.Updates.Add(update);
                    (written ??= new(_players.Count)).Add((player, update));
                }
                foreach (var change in player.State.WalletChanges)
                    changes.Ledger.Add(new LedgerEntry(player.Id, change.Currency, change.Delta, change.Reason));
            }
            try
            {
                outcome = await _store.CommitAsync(changes, _ct);
            }
            catch
            {
                // Whether anything reached the store is not known: the next request reads it from there.
                foreach (var player in _players) _cache.Forget(player.Id);
                throw;
            }
            if (outcome != CommitOutcome.Committed)
            {
                // Someone else wrote these players: what this process holds of them is no longer to be trusted.
                foreach (var player in _players) _cache.Forget(player.Id, player.Version);
                return outcome;
            }
            if (written != null)
                foreach (var (player, update) in written)
                {
                    player.State.WalletChanges.Clear(); // in the ledger now; the state goes on to be shared
                    var published = Entry(player.Id, player.Version + 1, player.State, DebugText(update));
                    published.Digest = player.WrittenDigest;
                    _cache.Publish(published);
                }
        }
        finally
        {
            // The store is done with the texts once its commit returned, whatever it answered.
            if (written != null)
                foreach (var (_, update) in written) update.StateUtf8!.Release();
        }
        if (_created != null)
        {
            _created.Id = changes.CreatedPlayerId;
            _created.State.WalletChanges.Clear();
            _cache.Publish(Entry(_created.Id, 1, _created.State, createdJson!));
            _cache.RememberDevice(_created.DeviceId, _created.Id, _cache.DeviceMark);
        }
        return outcome;
    }

    /// <summary>A read-only rule that changed something would lose it silently: debug builds (the tests) refuse it loudly.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private void CheckUnchanged()
    {
        if (_created != null || _extra is { IsEmpty: false } || _players.Any(p => p.State.WalletChanges.Count > 0 || Changed(p)))
            throw new InvalidOperationException("A read-only request changed what it read.");

        static bool Changed(TrackedPlayer player)
        {
            var text = player.ChangedText();
            text?.Release();
            return text != null;
        }
    }

    /// <summary>The text a debug build keeps beside a held player (see <see cref="PlayerCache.Entry"/>), read before it goes back to the pool.</summary>
    private static string? DebugText(PlayerUpdate update)
    {
#if DEBUG
        return update.State;
#else
        return null;
#endif
    }
}
