/*
 * Checks how SocialIdentityClient turns its calls into web requests and the replies into answers.
 * A ScriptedWeb stands in for the network: it replies by path and records each request, so one
 * test compares methods, addresses, tokens and fields with what was asked. The other lets the
 * network fail and reads the answer that results.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.Social;

/// <summary>The social service's calls go through the game's web client, with the token in its header.</summary>
public class SocialIdentityClientTests
{
    /// <summary>
    /// Ends in a slash on purpose: the expected addresses hold a single slash before "social".
    /// </summary>
    const string Server = "http://127.0.0.1:5080/";

    [Fact]
    public async Task Each_call_is_one_request_of_the_games_web_client_and_its_answer_is_read_back()
    {
        // Three paths succeed and friends is refused with 401, so a single run covers reading both
        // a good answer and an error.
        var web = new ScriptedWeb()
            .On("/social/signin", """{"userId":"4444555566667777","accessToken":"tok-abc","name":"Ada Chef","expiresAt":4102444800}""")
            .On("/social/me", """{"userId":"4444555566667777","name":"Ada Chef"}""")
            .On("/social/friends", _ => ScriptedWeb.Json("""{"error":"badToken"}""", 401))
            .On("/social/signout", """{"result":"ok"}""");
        var client = new SocialIdentityClient(web, () => Server);

        // Each call is awaited before the next, which fixes the order of web.Requests that the
        // indexes below rely on.
        var signIn = await client.SignInAsync("Ada Chef", "secret-pass", "dev-1");
        var me = await client.MeAsync("tok-abc");
        var friends = await client.FriendsAsync("tok-abc");
        var signOut = await client.SignOutAsync("tok-abc");

        // Sign-in has no token yet, so its bearer token is null; the other calls carry the one
        // they were given.
        Assert.Equal(
            new[] { ("POST", "http://127.0.0.1:5080/social/signin", (string?)null), ("GET", "http://127.0.0.1:5080/social/me", "tok-abc"),
                    ("GET", "http://127.0.0.1:5080/social/friends", "tok-abc"), ("POST", "http://127.0.0.1:5080/social/signout", "tok-abc") },
            web.Requests.Select(r => (r.Method, r.Url, r.BearerToken)));
        Assert.Equal(new[] { "name", "password", "deviceId" }, web.Requests[0].FieldNames);
        Assert.Equal(new[] { "Ada Chef", "secret-pass", "dev-1" }, web.Requests[0].Fields.Select(f => f.Value));
        // Signing out sends no fields: the token in the header alone tells whose session ends.
        Assert.Empty(web.Requests[3].Fields);

        Assert.Equal((true, "tok-abc"), (signIn.Ok, signIn.Text("accessToken")));
        Assert.Equal("Ada Chef", me.Text("name"));
        // The status comes from the reply and the error from its JSON body.
        Assert.Equal((401, "badToken"), (friends.Status, friends.Error));
        Assert.True(signOut.Ok);
    }

    [Fact]
    public async Task A_network_failure_of_the_web_client_reads_as_an_unreachable_service()
    {
        // Nothing is scripted by path, so the request falls through to Fallback, which reports a
        // dead network.
        var web = new ScriptedWeb { Fallback = _ => ScriptedWeb.NetworkDown() };
        var answer = await new SocialIdentityClient(web, () => Server).SignInAsync("Ada Chef", "secret-pass", "dev-1");
        Assert.True(answer.Unreachable);
        Assert.Null(answer.Body);
    }
}
