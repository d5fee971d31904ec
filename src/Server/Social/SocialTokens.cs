using System.Security.Cryptography;
using System.Text;

namespace Yumlira.Server.Social;

/// <summary>Random user ids and access tokens; a token is kept only as its digest, so a copy of the database signs no one in.</summary>
public static class SocialTokens
{
    /// <summary>16 random digits, the first never 0: shaped like the social network ids the game already handles.</summary>
    public static string NewUserId()
    {
        Span<char> digits = stackalloc char[16];
        digits[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (var i = 1; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }

    public static string NewAccessToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>How a device is named to the account's owner: 16 hex digits of a digest, from which its identity cannot be had.</summary>
    public static string DeviceHandle(string deviceId) => Yumlira.Protocol.DeviceIdentity.Handle(deviceId);

    public static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
