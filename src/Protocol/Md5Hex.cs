using System.Security.Cryptography;
using System.Text;

namespace Yumlira.Protocol;

/// <summary>The game's digest: 32 lowercase hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
public static class Md5Hex
{
    public static string Of(string? text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>Compares a received digest with the expected one in constant time, so a guesser learns nothing from the timing.</summary>
    public static bool Matches(string expected, string? received)
    {
        if (received is null) return false;
        var a = Encoding.UTF8.GetBytes(expected);
        var b = Encoding.UTF8.GetBytes(received);
        return a.Length == b.Length && CryptographicOperations.FixedTimeEquals(a, b);
    }
}
