/*
 * Checks the life of a social account and its tokens: creation at first sign-in, later sign-ins
 * with the password, use of the token, sign-out and expiry. SignInAsync and WithTokenAsync are
 * also the shared helpers of the other social tests, which import them statically, so a change to
 * their parameters or results reaches those classes too. Both return the status next to the parsed
 * body and do not throw on an error status, which lets a test compare refusals directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Social;

public class SocialIdentityTests : ServerTests
{
    /// <summary>
    /// Hands back the response itself as well, undisposed, because callers read headers such as
    /// Retry-After from it. The body must be JSON even for refusals, or the parse throws.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, JsonNode Body, HttpResponseMessage Response)> SignInAsync(
        HttpClient http, string name, string password, string deviceId)
    {
        var response = await http.PostAsync("/social/signin", new FormUrlEncodedContent(
            [new("name", name), new("password", password), new("deviceId", deviceId)]));
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!, response);
    }

    /// <summary>
    /// Sets the token on the single request and not on the client, so one HttpClient can speak for
    /// several accounts in turn. Without form fields the request has no content, which also suits a
    /// POST such as sign-out.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, JsonNode Body)> WithTokenAsync(HttpClient http, HttpMethod method, string path, string token,
        params (string, string)[] form)
    {
        using var request = new HttpRequestMessage(method, path);
        if (form.Length > 0) request.Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    [Fact]
    public async Task The_first_sign_in_creates_the_account_and_later_ones_need_its_password()
    {
        await using var server = await StartAsync();
        var device = SignedClient.NewDeviceId();
        // The spaces around the name are there on purpose: the account must be stored as "Chef
        // Anna" without them.
        var (status, first, _) = await SignInAsync(server.Http, " Chef Anna ", "tomato-soup-42", device);
        Assert.Equal(HttpStatusCode.OK, status);
        var userId = first.Str("userId");
        // The user id is 16 digits with no leading zero, sent as a string, and the token is 43
        // characters that need no escaping in a URL.
        Assert.Matches("^[1-9][0-9]{15}$", userId);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", first.Str("accessToken"));
        // Exact equality works because the server's clock is a test clock that the test moves
        // itself; with a running clock this could be a second off.
        var expected = server.Clock.GetUtcNow().AddHours(server.Options.SocialTokenHours).ToUnixTimeSeconds();
        Assert.Equal(("Chef Anna", expected), (first.Str("name"), first["expiresAt"]!.GetValue<long>()));

        var (againStatus, again, _) = await SignInAsync(server.Http, "chef anna", "tomato-soup-42", SignedClient.NewDeviceId());
        Assert.Equal((HttpStatusCode.OK, userId, "Chef Anna"), (againStatus, again.Str("userId"), again.Str("name")));
        // Each sign-in issues its own token, even for the same account.
        Assert.NotEqual(first.Str("accessToken"), again.Str("accessToken"));

        var (wrongStatus, wrong, _) = await SignInAsync(server.Http, "Chef Anna", "tomato-soup-43", device);
        Assert.Equal((HttpStatusCode.Unauthorized, "wrongPassword"), (wrongStatus, wrong.Str("error")));
        // The device and password are those of the first account, yet another name makes another
        // account: neither of them identifies the user.
        var (otherStatus, other, _) = await SignInAsync(server.Http, "Chef Bruno", "tomato-soup-42", device);
        Assert.Equal(HttpStatusCode.OK, otherStatus);
        Assert.NotEqual(userId, other.Str("userId"));
    }

    [Fact]
    public async Task Who_am_i_friends_and_sign_out_answer_to_a_live_token_only()
    {
        await using var server = await StartAsync();
        var (_, anna, _) = await SignInAsync(server.Http, "Anna", "tomato-soup-42", SignedClient.NewDeviceId());
        var (_, bruno, _) = await SignInAsync(server.Http, "Bruno", "tomato-soup-42", SignedClient.NewDeviceId());
        var token = anna.Str("accessToken");

        var (meStatus, me) = await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", token);
        Assert.Equal((HttpStatusCode.OK, anna.Str("userId"), "Anna"), (meStatus, me.Str("userId"), me.Str("name")));
        var (_, friends) = await WithTokenAsync(server.Http, HttpMethod.Get, "/social/friends", token);
        Assert.Empty(friends["friends"]!.AsArray()); // another account is no friend until they agree

        Assert.Equal(HttpStatusCode.OK, (await WithTokenAsync(server.Http, HttpMethod.Post, "/social/signout", token)).Status);
        // After sign-out the old token gets the same badToken answer as one that never existed,
        // also when signing out a second time.
        foreach (var (method, path, usedToken) in new[]
                 {
                     (HttpMethod.Get, "/social/me", token), (HttpMethod.Get, "/social/friends", token),
                     (HttpMethod.Post, "/social/signout", token), (HttpMethod.Get, "/social/me", "made-up"),
                 })
        {
            var (status, body) = await WithTokenAsync(server.Http, method, path, usedToken);
            Assert.Equal((HttpStatusCode.Unauthorized, "badToken"), (status, body.Str("error")));
        }

        // Bruno's token outlives Anna's sign-out, so the 401 further down is caused by the clock
        // alone. The clock moves by exactly the token's lifetime, so a token is already refused at
        // the moment it expires and not just after it.
        var (_, late) = await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", bruno.Str("accessToken"));
        Assert.Equal("Bruno", late.Str("name"));
        server.Clock.Advance(TimeSpan.FromHours(server.Options.SocialTokenHours));
        Assert.Equal(HttpStatusCode.Unauthorized, (await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", bruno.Str("accessToken"))).Status);
    }

    /// <summary>
    /// Each row has one bad field and two good ones: a name of 2 characters, one with markup, one
    /// of 32 characters, a password of 5, an empty device id and one with slashes.
    /// </summary>
    [Theory]
    [InlineData("Al", "tomato-soup-42", "device1")]
    [InlineData("Anna<script>", "tomato-soup-42", "device1")]
    [InlineData("A name far too long for the game", "tomato-soup-42", "device1")]
    [InlineData("Anna", "short", "device1")]
    [InlineData("Anna", "tomato-soup-42", "")]
    [InlineData("Anna", "tomato-soup-42", "not/a/device")]
    public async Task Malformed_sign_ins_are_refused(string name, string password, string deviceId)
    {
        await using var server = await StartAsync();
        var (status, body, _) = await SignInAsync(server.Http, name, password, deviceId);
        Assert.Equal((HttpStatusCode.BadRequest, "malformed"), (status, body.Str("error")));
    }
}
