using System.Security.Cryptography;

namespace Yumlira.Server.Protocol;

/// <summary>Device identities: what a client may send, and fresh ones the server hands out.</summary>
public static class DeviceIds
{
    public static bool IsWellFormed(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A short form for log lines: the identity is the player's key and never goes whole into a log.</summary>
    public static string ForLog(string id) => string.IsNullOrEmpty(id) ? "-" : id[..Math.Min(6, id.Length)] + "…";
}
