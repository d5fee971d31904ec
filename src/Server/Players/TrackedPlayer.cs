namespace Yumlira.Server.Players;

/// <summary>A player read during a request, with what is needed to write it back only if it changed.</summary>
public sealed class TrackedPlayer
{
    internal TrackedPlayer(long id, long version, string? storedJson, PlayerCache.Entry? readAs, PlayerState state, string deviceId)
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
    /// <summary>Else the cache's entry whose shared state the player's state was copied from (or is, for a request that only reads).</summary>
    internal PlayerCache.Entry? ReadAs { get; }
    /// <summary>The SHA-256 of the text <see cref="ChangedText"/> last returned, for the entry the commit publishes.</summary>
    internal byte[]? WrittenDigest { get; private set; }
    internal bool IsCreated => Version == 0;

    /// <summary>The text to store (its bytes from the pool: release them), or null when the request left the player as it was read.</summary>
    internal Storage.PooledStateText? ChangedText()
    {
        var text = PlayerJson.WriteIfChanged(State, StoredJson, ReadAs, out var digest);
        WrittenDigest = digest;
        return text;
    }
}
