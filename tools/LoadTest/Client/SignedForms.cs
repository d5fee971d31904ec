using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>Form bodies signed the way the game client signs them: "deviceId" first, "vh" over the values and the pass phrase last.</summary>
public static class SignedForms
{
    public static string Body(string passPhrase, string deviceId, params (string Name, string Value)[] fields)
    {
        var signed = new StringBuilder(deviceId);
        var body = new StringBuilder("deviceId=").Append(WebUtility.UrlEncode(deviceId));
        foreach (var (name, value) in fields)
        {
            signed.Append(value);
            body.Append('&').Append(name).Append('=').Append(WebUtility.UrlEncode(value));
        }
        signed.Append(passPhrase);
        var vh = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed.ToString())));
        return body.Append("&vh=").Append(vh).ToString();
    }

    /// <summary>The device id of the n-th player the load seeds into the database.</summary>
    public static string SeededDevice(int n) => "load-" + n.ToString("D7");

    public static (string Name, string Value)[] InitFields =>
        [("fbId", ""), ("platform", "android"), ("locale", "English (en)")];
}
