using System.Security.Cryptography;

namespace Yumlira.Server.Protocol;

/// <summary>Device identities: what a client may send, and fresh ones the server hands out.</summary>
public static class DeviceIds
{
    public static bool IsWellFormed(string id) => Yumlira.Protocol.DeviceIdentity.IsWellFormed(id);

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A short form for log lines: the identity is the player's key and never goes whole into a log.</summary>
    public static string ForLog(string id) => string.IsNullOrEmpty(id) ? "-" : id[..Math.Min(6, id.Length)] + "…";
}
