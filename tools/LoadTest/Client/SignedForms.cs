using System.Net;
using Yumlira.Protocol;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>Form bodies signed the way the game client signs them: "deviceId" first, "vh" over the values and the pass phrase last.</summary>
public static class SignedForms
{
    public static string Body(string passPhrase, string deviceId, params (string Name, string Value)[] fields) =>
        Encode(RequestSignature.Sign(deviceId, fields.Select(f => (f.Name, (string?)f.Value)), passPhrase));

    /// <summary>One request of an endpoint, its values in the endpoint's field order.</summary>
    public static string Body(string passPhrase, string deviceId, ApiEndpoint endpoint, params string[] values) =>
        Encode(endpoint.Form(deviceId, passPhrase, values));

    private static string Encode(IEnumerable<KeyValuePair<string, string>> form) =>
        string.Join("&", form.Select(f => f.Key + "=" + WebUtility.UrlEncode(f.Value)));

    /// <summary>The device id of the n-th player the load seeds into the database.</summary>
    public static string SeededDevice(int n) => "load-" + n.ToString("D7");

    public static string[] InitValues => ["", "android", LocaleTags.English];

    /// <summary>The values a read endpoint's requests carry: only the start-up call has any.</summary>
    public static string[] ReadValues(ApiEndpoint endpoint) => endpoint == Endpoints.Init ? InitValues : [];
}
