using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>One answer of the social identity service: the HTTP status and the JSON body (null when none came).</summary>
public sealed record IdentityAnswer(int Status, JsonNode Body)
{
    /// <summary>No answer at all: the service could not be reached.</summary>
    public bool Unreachable => Status == 0;
    public bool Ok => Status == 200 && Body is JsonObject;
    /// <summary>The service's reason for a refusal ("wrongPassword", "malformed", …), "" when none.</summary>
    public string Error => Reply.Text(Reply.Get(Body, "error"));
    public string Text(string member) => Reply.Text(Reply.Get(Body, member));
}

/// <summary>
/// The game server's social identity service, which stands in for a social network on the
/// desktop: sign in with a name and password, who am I, the friends list, sign out, and the owner's
/// care of the account (a new password, the devices linked to it).
/// </summary>
public sealed class SocialIdentityClient
{
    readonly HttpClient http;
    readonly Func<string> serverUrl;

    /// <param name="serverUrl">The game server's address at the time of each call (it is settled as the game starts).</param>
    public SocialIdentityClient(HttpClient http, Func<string> serverUrl)
    {
        this.http = http;
        this.serverUrl = serverUrl;
    }

    public Task<IdentityAnswer> SignInAsync(string name, string password, string deviceId) =>
        SendAsync(HttpMethod.Post, "/social/signin", null, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = name ?? "", ["password"] = password ?? "", ["deviceId"] = deviceId ?? "",
        }));

    public Task<IdentityAnswer> MeAsync(string token) => SendAsync(HttpMethod.Get, "/social/me", token);

    public Task<IdentityAnswer> FriendsAsync(string token) => SendAsync(HttpMethod.Get, "/social/friends", token);

    public Task<IdentityAnswer> SignOutAsync(string token) => SendAsync(HttpMethod.Post, "/social/signout", token, new FormUrlEncodedContent([]));

    /// <summary>Changes the account's password; the service ends every other sign-in to it.</summary>
    public Task<IdentityAnswer> ChangePasswordAsync(string token, string current, string next) =>
        SendAsync(HttpMethod.Post, "/social/password", token, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["password"] = current ?? "", ["newPassword"] = next ?? "",
        }));

    /// <summary>The devices that play as the account's player or hold a sign-in to it.</summary>
    public Task<IdentityAnswer> DevicesAsync(string token) => SendAsync(HttpMethod.Get, "/social/devices", token);

    /// <summary>Stops the device of this handle (from <see cref="DevicesAsync"/>) from acting for the player.</summary>
    public Task<IdentityAnswer> RevokeAsync(string token, string handle) =>
        SendAsync(HttpMethod.Post, "/social/devices/revoke", token, new FormUrlEncodedContent(new Dictionary<string, string> { ["device"] = handle ?? "" }));

    async Task<IdentityAnswer> SendAsync(HttpMethod method, string path, string token, HttpContent content = null)
    {
        // A token from a damaged session file may hold what no header can carry: the service
        // would refuse it, so it is refused here the way the service refuses a bad token.
        if (token != null && !IsSendableToken(token))
        {
            Yumlira.Engine.DebugLog.Warning("the kept social token cannot be sent; read as signed out");
            return new IdentityAnswer(401, new JsonObject { ["error"] = "badToken" });
        }
        try
        {
            using var request = new HttpRequestMessage(method, (serverUrl() ?? "").TrimEnd('/') + path) { Content = content };
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // No ConfigureAwait(false): the answer is read back on the game thread.
            using var reply = await http.SendAsync(request);
            var text = await reply.Content.ReadAsStringAsync();
            return new IdentityAnswer((int)reply.StatusCode, Reply.Parse(text));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UriFormatException or InvalidOperationException or FormatException)
        {
            Yumlira.Engine.DebugLog.Warning("social service unreachable: " + e.Message);
            return new IdentityAnswer(0, null);
        }
    }

    /// <summary>A bearer token of printable ASCII without blanks, as the service hands them out.</summary>
    static bool IsSendableToken(string token)
    {
        if (token.Length is 0 or > 512) return false;
        foreach (var c in token)
            if (c <= ' ' || c > '~') return false;
        return true;
    }
}
