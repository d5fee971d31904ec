namespace Yumlira.Server.Players;

/// <summary>
/// Player states already decoded, for requests that only read: the same stored text decodes to the same state, so
/// reading a player again costs no decoding until its row changes. One slot per player id modulo the size; a slot
/// is replaced whole, so no lock is taken. The states handed out are shared and must never be changed: only units
/// that write nothing use them (debug builds check that they changed nothing).
/// </summary>
internal sealed class DecodedStates
{
    private const int Slots = 4096;

    private sealed record Entry(long PlayerId, string StoredJson, PlayerState State);

    private readonly Entry?[] _entries = new Entry?[Slots];

    public PlayerState Get(long playerId, string storedJson)
    {
        ref var slot = ref _entries[(int)((ulong)playerId % Slots)];
        var entry = Volatile.Read(ref slot);
        // The whole text is compared, not only the row's version: a text seen before is the same state whatever the
        // version says (a database restored from a copy, another instance's writes).
        if (entry != null && entry.PlayerId == playerId && string.Equals(entry.StoredJson, storedJson, StringComparison.Ordinal))
            return entry.State;
        var state = PlayerJson.Read(storedJson);
        Volatile.Write(ref slot, new Entry(playerId, storedJson, state));
        return state;
    }
}
