namespace Yumlira.Server.Players;

/// <summary>A player read during a request, with what is needed to write it back only if it changed.</summary>
public sealed class TrackedPlayer
{
    internal TrackedPlayer(long id, long version, string? storedJson, PlayerState? readAs, PlayerState state, string deviceId)
    {
        Id = id;
        Version = version;
        StoredJson = storedJson;
        ReadAs = readAs;
        State = state;
        DeviceId = deviceId;
    }

    public long Id { get; internal set; }
    public long Version { get; }
    public PlayerState State { get; }
    /// <summary>The identity the request came with (empty for players reached through someone else).</summary>
    public string DeviceId { get; }
    /// <summary>The stored text the player was decoded from, when it was decoded for this request.</summary>
    internal string? StoredJson { get; }
    /// <summary>Else the shared state of the cache the player's state was copied from (or is, for a request that only reads).</summary>
    internal PlayerState? ReadAs { get; }
    internal bool IsCreated => Version == 0;

    /// <summary>The text to store (its bytes from the pool: release them), or null when the request left the player as it was read.</summary>
    internal Storage.PooledStateText? ChangedText() => PlayerJson.WriteIfChanged(State, StoredJson, ReadAs);
}
