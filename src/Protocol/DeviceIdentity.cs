using System.Security.Cryptography;
using System.Text;

namespace Yumlira.Protocol;

/// <summary>
/// The shape of a device identity, the player's key: what the server accepts and hands out, and what the
/// client is willing to store as its own (1–64 ASCII letters, digits, '-' or '_').
/// </summary>
public static class DeviceIdentity
{
    public const int MaxLength = 64;

    /// <summary>
    /// The name the social service's device list gives a device: 16 hexadecimal digits of a hash, never the
    /// identity itself. The game works out its own, to know itself in the list under every identity it holds.
    /// </summary>
    public static string Handle(string id) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("device:" + id)))[..16];

    public static bool IsWellFormed(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }
}
