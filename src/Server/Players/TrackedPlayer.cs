namespace Yumlira.Server.Players;

/// <summary>A player read during a request, with what is needed to write it back only if it changed.</summary>
public sealed class TrackedPlayer
{
    internal TrackedPlayer(long id, long version, string storedJson, PlayerState state, string deviceId)
    {
        Id = id;
        Version = version;
        StoredJson = storedJson;
        State = state;
        DeviceId = deviceId;
    }

    public long Id { get; internal set; }
    public long Version { get; }
    public PlayerState State { get; }
    /// <summary>The identity the request came with (empty for players reached through someone else).</summary>
    public string DeviceId { get; }
    internal string StoredJson { get; }
    internal bool IsCreated => Version == 0;
}
