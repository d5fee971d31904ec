namespace Yumlira.Server.Api;

/// <summary>
/// The player a game request was answered for, as a feature of the request: counted as active by its device
/// (never logged), named in the request log by its id. One small object, where two items would make a dictionary.
/// </summary>
public sealed class RequestPlayer(long playerId, string deviceId)
{
    public long PlayerId { get; } = playerId;
    public string DeviceId { get; } = deviceId;
}
