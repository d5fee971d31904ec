/*
 * Drives the friend endpoints as several signed-in accounts and reads the result back from the
 * friend lists. AccountAsync makes the accounts, CallAsync sends each call with the caller's
 * token, and FriendNamesAsync reads one side's list. Friendship has to be mutual, so the tests
 * look at both sides after a request is accepted, a friend is removed or a share link is opened.
 */
using System.Net;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Social.SocialIdentityTests;

namespace Yumlira.Server.Tests.Social;

/// <summary>Friends are relations: by a request accepted, or by a share link opened while signed in; nobody else is listed.</summary>
public class FriendsTests : ServerTests
{
    /// <summary>
    /// Picks the HTTP method from the arguments: GET only when there are no form fields and the
    /// path is /social/friends or ends in "requests", otherwise POST. A new read endpoint with
    /// another ending would be sent as POST until this condition knows it. The HTTP status is added
    /// to the body as "status", so the reply must be a JSON object.
    /// </summary>
    private static async Task<JsonNode> CallAsync(TestServer server, SignedClient who, string path, params (string, string)[] form)
    {
        var (status, body) = await WithTokenAsync(server.Http, form.Length > 0 || path != "/social/friends" && !path.EndsWith("requests")
            ? HttpMethod.Post : HttpMethod.Get, path, who.AccessToken, form);
        body["status"] = (int)status;
        return body;
    }

    /// <summary>
    /// Keeps the order of the server's reply, and the callers compare whole lists, so they check
    /// that order too.
    /// </summary>
    private static async Task<List<string>> FriendNamesAsync(TestServer server, SignedClient who) =>
        (await CallAsync(server, who, "/social/friends"))["friends"]!.AsArray().Select(f => f!.Str("name")).ToList();

    /// <summary>
    /// The first sign-in under a name creates its account, so each call with a new name adds a user
    /// to the server.
    /// </summary>
    private static async Task<SignedClient> AccountAsync(TestServer server, string name)
    {
        var client = server.Client();
        await client.SocialSignInAsync(name);
        return client;
    }

    [Fact]
    public async Task A_request_by_name_makes_friends_once_accepted_and_a_crowd_of_strangers_stays_off_the_list()
    {
        await using var server = await StartAsync();
        var anna = await AccountAsync(server, "Anna");
        var bruno = await AccountAsync(server, "Bruno");
        // Thirty accounts with no relation to Anna or Bruno; the exact list comparisons below
        // would fail if any of them were listed.
        for (var i = 0; i < 30; i++) await AccountAsync(server, "Stranger " + i);

        // The name is sent in lower case and must still find Bruno. Until he accepts, Anna's own
        // list stays empty.
        Assert.Equal("requested", (await CallAsync(server, anna, "/social/friends/request", ("name", "bruno"))).Str("result"));
        Assert.Empty(await FriendNamesAsync(server, anna));
        var waiting = (await CallAsync(server, bruno, "/social/friends/requests"))["requests"]!.AsArray();
        // Accepting goes by the asker's user id, not the name, and the waiting request is where
        // Bruno learns it.
        var annaId = Assert.Single(waiting)!.Str("userId");

        Assert.Equal("ok", (await CallAsync(server, bruno, "/social/friends/accept", ("userId", annaId))).Str("result"));
        Assert.Equal(["Bruno"], await FriendNamesAsync(server, anna));
        Assert.Equal(["Anna"], await FriendNamesAsync(server, bruno));
        Assert.Empty((await CallAsync(server, bruno, "/social/friends/requests"))["requests"]!.AsArray());

        // Asking someone who already asked you makes friends at once; strangers appear nowhere.
        var carla = await AccountAsync(server, "Carla");
        await CallAsync(server, carla, "/social/friends/request", ("name", "Anna"));
        Assert.Equal("friends", (await CallAsync(server, anna, "/social/friends/request", ("name", "Carla"))).Str("result"));
        Assert.Equal(["Bruno", "Carla"], await FriendNamesAsync(server, anna));

        // Removal by one side ends the friendship for both: Anna keeps only Carla, and Bruno's
        // list becomes empty.
        var brunoId = (await CallAsync(server, anna, "/social/friends"))["friends"]!.AsArray().First(f => f!.Str("name") == "Bruno")!.Str("userId");
        Assert.Equal("ok", (await CallAsync(server, anna, "/social/friends/remove", ("userId", brunoId))).Str("result"));
        Assert.Equal(["Carla"], await FriendNamesAsync(server, anna));
        Assert.Empty(await FriendNamesAsync(server, bruno));
    }

    /// <summary>
    /// The three refusals differ in cause: a valid name without an account is 404, one's own name
    /// is 400 "self", and a single character is turned down as malformed.
    /// </summary>
    [Theory]
    [InlineData("Nobody Here", 404, "unknownName")]
    [InlineData("Anna", 400, "self")]
    [InlineData("x", 400, "malformed")]
    public async Task A_request_that_cannot_be_made_says_why(string name, int status, string error)
    {
        await using var server = await StartAsync();
        var anna = await AccountAsync(server, "Anna");
        var refused = await CallAsync(server, anna, "/social/friends/request", ("name", name));
        Assert.Equal((status, error), (refused["status"]!.GetValue<int>(), refused.Str("error")));
        // Accepting needs a request from that very user; an id nobody has asked from is 404 and
        // makes no friendship.
        var noRequest = await CallAsync(server, anna, "/social/friends/accept", ("userId", "1234567890123456"));
        Assert.Equal((404, "noRequest"), (noRequest["status"]!.GetValue<int>(), noRequest.Str("error")));
    }

    [Fact]
    public async Task Opening_a_share_link_while_signed_in_makes_friends_with_its_sharer()
    {
        await using var server = await StartAsync();
        var anna = await AccountAsync(server, "Anna");
        var annaId = (await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", anna.AccessToken)).Body.Str("userId");
        var bruno = await AccountAsync(server, "Bruno");
        var ts = server.Clock.GetUtcNow().ToUnixTimeSeconds().ToString();
        // The link's proof is the MD5 of the sharer's id, the timestamp and the pass phrase joined
        // in that order without separators. The time comes from the server's test clock, because
        // the server judges the link by that clock and not the machine's.
        var vh = SignedClient.Md5(annaId + ts + SignedClient.LinksPassPhrase);

        // The forged value has the length of a hex MD5, so it is refused for being wrong and not
        // for its shape. The list is read before the real link is opened, to show that the refusal
        // had no effect.
        var forged = await CallAsync(server, bruno, "/social/friends/link", ("target", annaId), ("ts", ts), ("vh", new string('0', 32)));
        Assert.Equal((403, "badLink"), (forged["status"]!.GetValue<int>(), forged.Str("error")));
        Assert.Empty(await FriendNamesAsync(server, bruno));

        Assert.Equal("friends", (await CallAsync(server, bruno, "/social/friends/link", ("target", annaId), ("ts", ts), ("vh", vh))).Str("result"));
        Assert.Equal(["Anna"], await FriendNamesAsync(server, bruno));
        Assert.Equal(["Bruno"], await FriendNamesAsync(server, anna));
    }
}
