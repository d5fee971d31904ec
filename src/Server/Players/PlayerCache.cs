using System.Collections.Concurrent;

namespace Yumlira.Server.Players;

/// <summary>
/// The players this process holds decoded in memory, and which player each device plays as. Where the store says
/// this process is its only writer (SQLite), an entry is the player as last committed and a read needs no query;
/// elsewhere (PostgreSQL, several instances) an entry is only used once the store has said its version is still
/// the row's. Entries are written through after each commit, never before, so the cache is never ahead of the store.
/// <para>
/// One slot per player id modulo the slot count (ids are handed out in sequence, so the first players fill every slot
/// before two share one); a player reached later replaces the one in its slot, which is the eviction. Each slot is
/// replaced whole and never changed, so reading takes no lock. The states handed out are shared and must never be
/// changed: writers work on a copy.
/// </para>
/// <para>
/// A state read from the store while a commit of the same player is on its way could be older than what that
/// commit writes through. So every change stamps its slot with a rising clock before it touches it; a state read from
/// the store goes in only if the slot was not stamped since the read began, checked once more after it went in.
/// </para>
/// </summary>
public sealed class PlayerCache
{
    /// <summary>One player as committed at <see cref="Version"/>. Its state is shared: never change it.</summary>
    public sealed class Entry(long id, long version, PlayerState state)
    {
        public long Id { get; } = id;
        public long Version { get; } = version;
        public PlayerState State { get; } = state;
        /// <summary>
        /// The SHA-256 of the state's stored text, so a request can tell whether it changed the player without
        /// encoding the state as it was read a second time: set by the commit that wrote it, or by the first request
        /// to need it. Made from the state alone, so two requests racing to set it set the same bytes.
        /// </summary>
        internal byte[]? Digest { get; set; }
#if DEBUG
        /// <summary>The stored text, kept in debug builds only, so the tests can check that no reader changed the state.</summary>
        public string? Json { get; init; }
#endif
    }

    private readonly Entry?[] _slots;
    private readonly long[] _stampedAt;
    private readonly int _mask;
    private long _clock;

    private readonly ConcurrentDictionary<string, long> _devices = new(StringComparer.Ordinal);
    private readonly int _maxDevices;
    private int _deviceCount;
    private long _deviceRemovals;

    /// <param name="players">Players kept at most (rounded up to a power of two); past that a player's slot goes to the newer one.</param>
    public PlayerCache(int players)
    {
        var slots = (int)Math.Min(1 << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, players)));
        _slots = new Entry?[slots];
        _stampedAt = new long[slots];
        _mask = slots - 1;
        // A player plays from one device or a few: twice the players' count before the device index starts over.
        _maxDevices = 2 * slots;
    }

    public int Slots => _slots.Length;

    /// <summary>The mark to take before reading a player from the store, for <see cref="Remember"/>.</summary>
    public long Mark => Volatile.Read(ref _clock);

    public Entry? Find(long playerId)
    {
        var entry = Volatile.Read(ref _slots[Slot(playerId)]);
        return entry != null && entry.Id == playerId ? entry : null;
    }

    /// <summary>A player as the store had it, read after <paramref name="markBefore"/> was taken; left out if a change came in meanwhile.</summary>
    public void Remember(Entry fromStore, long markBefore)
    {
        var slot = Slot(fromStore.Id);
        if (!Place(slot, fromStore)) return;
        if (Volatile.Read(ref _stampedAt[slot]) > markBefore) Interlocked.CompareExchange(ref _slots[slot], null, fromStore);
    }

    /// <summary>A player as a commit that succeeded left it.</summary>
    public void Publish(Entry committed)
    {
        var slot = Slot(committed.Id);
        Stamp(slot);
        Place(slot, committed);
    }

    /// <summary>Drops the player (a commit that failed, or found the row moved on), unless its entry is newer than <paramref name="upToVersion"/>.</summary>
    public void Forget(long playerId, long upToVersion = long.MaxValue)
    {
        var slot = Slot(playerId);
        Stamp(slot);
        while (true)
        {
            var current = Volatile.Read(ref _slots[slot]);
            if (current is null || current.Id != playerId || current.Version > upToVersion) return;
            if (Interlocked.CompareExchange(ref _slots[slot], null, current) == current) return;
        }
    }

    /// <summary>The player this device plays as, if known here.</summary>
    public long? DeviceOwner(string deviceId) => _devices.TryGetValue(deviceId, out var id) ? id : null;

    /// <summary>The mark to take before reading a device's player from the store, for <see cref="RememberDevice"/>.</summary>
    public long DeviceMark => Volatile.Read(ref _deviceRemovals);

    public void RememberDevice(string deviceId, long playerId, long markBefore)
    {
        if (Volatile.Read(ref _deviceCount) >= _maxDevices)
        {
            // Rare and cheap to recover from: each device is found again with its next request.
            _devices.Clear();
            Volatile.Write(ref _deviceCount, 0);
        }
        if (_devices.TryAdd(deviceId, playerId)) Interlocked.Increment(ref _deviceCount);
        // A device taken off its player while it was being read must not come back.
        if (DeviceMark != markBefore && _devices.TryRemove(new KeyValuePair<string, long>(deviceId, playerId)))
            Interlocked.Decrement(ref _deviceCount);
    }

    /// <summary>Devices taken off their player in the store (after that was committed).</summary>
    public void ForgetDevices(IEnumerable<string> deviceIds)
    {
        Interlocked.Increment(ref _deviceRemovals);
        foreach (var deviceId in deviceIds)
            if (_devices.TryRemove(deviceId, out _)) Interlocked.Decrement(ref _deviceCount);
    }

    private int Slot(long playerId) => (int)((ulong)playerId & (uint)_mask);

    private void Stamp(int slot) => Volatile.Write(ref _stampedAt[slot], Interlocked.Increment(ref _clock));

    /// <summary>Puts the entry in its slot unless the slot holds the same player at this version or a newer one.</summary>
    private bool Place(int slot, Entry entry)
    {
        while (true)
        {
            var current = Volatile.Read(ref _slots[slot]);
            if (current != null && current.Id == entry.Id && current.Version >= entry.Version) return false;
            if (Interlocked.CompareExchange(ref _slots[slot], entry, current) == current) return true;
        }
    }
}
