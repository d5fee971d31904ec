using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One answer of the social identity service: the HTTP status and the JSON body (null when none came).</summary>
public sealed record IdentityAnswer(int Status, JsonNode? Body)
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
/// care of the account (a new password, the devices linked to it). Its calls go through the game's
/// own web client, like every other request of the game.
/// </summary>
public sealed class SocialIdentityClient
{
    readonly IWebClient web;
    readonly Func<string> serverUrl;

    /// <param name="serverUrl">The game server's address at the time of each call (it is settled as the game starts).</param>
    public SocialIdentityClient(IWebClient web, Func<string> serverUrl)
    {
        this.web = web;
        this.serverUrl = serverUrl;
    }

    public Task<IdentityAnswer> SignInAsync(string name, string password, string deviceId) =>
        SendAsync("/social/signin", null, [new("name", name ?? ""), new("password", password ?? ""), new("deviceId", deviceId ?? "")]);

    public Task<IdentityAnswer> MeAsync(string token) => SendAsync("/social/me", token);

    public Task<IdentityAnswer> FriendsAsync(string token) => SendAsync("/social/friends", token);

    public Task<IdentityAnswer> SignOutAsync(string token) => SendAsync("/social/signout", token, []);

    /// <summary>Changes the account's password; the service ends every other sign-in to it.</summary>
    public Task<IdentityAnswer> ChangePasswordAsync(string token, string current, string next) =>
        SendAsync("/social/password", token, [new("password", current ?? ""), new("newPassword", next ?? "")]);

    /// <summary>The devices that play as the account's player or hold a sign-in to it.</summary>
    public Task<IdentityAnswer> DevicesAsync(string token) => SendAsync("/social/devices", token);

    /// <summary>Stops the device of this handle (from <see cref="DevicesAsync"/>) from acting for the player.</summary>
    public Task<IdentityAnswer> RevokeAsync(string token, string handle) =>
        SendAsync("/social/devices/revoke", token, [new("device", handle ?? "")]);

    /// <summary>A POST of the form when one is given, else a GET.</summary>
    async Task<IdentityAnswer> SendAsync(string path, string? token, IReadOnlyList<KeyValuePair<string, string>>? form = null)
    {
        // A token from a damaged session file may hold what no header can carry: the service
        // would refuse it, so it is refused here the way the service refuses a bad token.
        if (token != null && !IsSendableToken(token))
        {
            DebugLog.Warning("the kept social token cannot be sent; read as signed out");
            return new IdentityAnswer(401, new JsonObject { ["error"] = "badToken" });
        }
        var url = (serverUrl() ?? "").TrimEnd('/') + path;
        WebResponse reply;
        try
        {
            // No ConfigureAwait(false): the answer is read back on the game thread.
            reply = form != null ? await web.PostFormAsync(url, form, bearerToken: token) : await web.GetAsync(url, bearerToken: token);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UriFormatException or InvalidOperationException or FormatException)
        {
            reply = new WebResponse { IsNetworkError = true, Error = e.Message };
        }
        if (reply == null || reply.IsNetworkError)
        {
            DebugLog.Warning("social service unreachable: " + reply?.Error);
            return new IdentityAnswer(0, null);
        }
        return new IdentityAnswer(reply.StatusCode, Reply.Parse(reply.Text));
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
