using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Yumlira.Protocol;

namespace Yumlira.Server.Tests.Support;

/// <summary>Posts forms the way the game client does: "deviceId" first, "vh" last, signed over the values in order.</summary>
public sealed class SignedClient
{
    public const string PassPhrase = "Yk7#pL2q!Zr9@Mw4";
    public const string LinksPassPhrase = "Lb3$Tq8^Vn5&Hc1*Rx6(Jd0)Fs4_Gm7";

    private readonly Func<HttpClient> _http;

    /// <summary>The HTTP client is looked up per request, so a client survives a server restart.</summary>
    public SignedClient(Func<HttpClient> http, string deviceId)
    {
        _http = http;
        DeviceId = deviceId;
    }

    public string DeviceId { get; set; }

    public static string Md5(string text) => Md5Hex.Of(text);

    public static string NewDeviceId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Any fields, signed: the checks of badly made forms need fields no endpoint has.</summary>
    public static List<KeyValuePair<string, string>> Sign(string deviceId, params (string Name, string Value)[] fields) =>
        RequestSignature.Sign(deviceId, fields.Select(f => (f.Name, (string?)f.Value)), PassPhrase);

    public Task<HttpResponseMessage> SendAsync(string path, IEnumerable<KeyValuePair<string, string>> form) =>
        _http().PostAsync(Endpoints.ApiBase + path, new FormUrlEncodedContent(form));

    public async Task<(HttpStatusCode Status, string Body)> PostRawAsync(string path, params (string, string)[] fields)
    {
        using var response = await SendAsync(path, Sign(DeviceId, fields));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A signed request that must succeed, its reply parsed.</summary>
    public async Task<JsonObject> PostAsync(string path, params (string, string)[] fields)
    {
        var (status, body) = await PostRawAsync(path, fields);
        Assert.True(status == HttpStatusCode.OK, $"{path} answered {(int)status}: {body}");
        return JsonNode.Parse(body)!.AsObject();
    }

    /// <summary>Signs this device in to the social identity service (creating the account on first use); answers the user id.</summary>
    public async Task<string> SocialSignInAsync(string name, string password = TestPassword)
    {
        using var response = await _http().PostAsync("/social/signin", new FormUrlEncodedContent(
            [new("name", name), new("password", password), new("deviceId", DeviceId)]));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"/social/signin answered {(int)response.StatusCode}: {body}");
        var reply = JsonNode.Parse(body)!;
        AccessToken = reply["accessToken"]!.GetValue<string>();
        return reply["userId"]!.GetValue<string>();
    }

    public const string TestPassword = "tomato-soup-42";

    /// <summary>The token of the last social sign-in.</summary>
    public string AccessToken { get; private set; } = "";

    /// <summary>Signs in as the named account and links it to this device's player.</summary>
    public async Task<(string UserId, JsonObject Reply)> LinkSocialAsync(string name)
    {
        var userId = await SocialSignInAsync(name);
        return (userId, await PostAsync("/fbConnected", ("fbId", userId)));
    }

    public Task<JsonObject> InitAsync(string locale = LocaleTags.English) =>
        PostAsync(Endpoints.Init.Path, ("fbId", ""), ("platform", "android"), ("locale", locale));
}
