/*
 * Exercises the signed links players publish, from the visit by a friend to the gift the owner
 * collects. `LinkedPlayerAsync` prepares an owner whose social id matches the target that `Link`
 * signs; a test then visits the link and reads the owner's counters through a new init. Visits
 * from other loopback addresses stand for other visitors. Timestamps are taken relative to the
 * manual clock, because a link's age decides whether it is accepted.
 */
using System.Net;
using Yumlira.Protocol;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class ShareLinkTests : ServerTests
{
    /// <summary>A link as the game publishes it, or with another signature in place of its own.</summary>
    private static string Link(string kind, string target, long ts, int? ingredient = null, string? signature = null)
    {
        var link = ShareLink.Build("/canvas/", ShareLink.PathOf(kind), target, ingredient, ts, SignedClient.LinksPassPhrase);
        // Keeps everything up to and including `&vh=` (4 characters) and puts the given signature
        // after it. This relies on `vh` being the last parameter, since whatever follows it is
        // dropped.
        return signature is null ? link : link[..(link.LastIndexOf("&vh=", StringComparison.Ordinal) + 4)] + signature;
    }

    /// <summary>A player known by a social id, as if linked long ago: these tests are about the links, not the linking.</summary>
    private static async Task<SignedClient> LinkedPlayerAsync(TestServer server, string fbId)
    {
        var client = await server.NewPlayerAsync();
        // Writes the id straight into the stored state, so no sign-in is needed; it must equal the
        // target of the link under test, or the visit finds another owner or none.
        await server.EditAsync(client.DeviceId, state => state.FbId = fbId);
        return client;
    }

    [Theory]
    [InlineData("linkBonus")]
    [InlineData("dailyBonus")]
    [InlineData("vip")]
    public async Task A_signed_link_gives_its_owner_a_link_bonus_once_per_visitor(string kind)
    {
        await using var server = await StartAsync();
        var owner = await LinkedPlayerAsync(server, "4242");
        var link = Link(kind, "4242", server.Clock.GetUtcNow().ToUnixTimeSeconds() - 60);

        using var firstVisit = await server.Http.GetAsync(link, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, firstVisit.StatusCode);
        Assert.Equal("text/html", firstVisit.Content.Headers.ContentType!.MediaType);
        // A repeat visit is still answered with 200, so only the counter, which stays at 1, tells
        // that it was not credited.
        using var again = await server.Http.GetAsync(link, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(1, (await owner.InitAsync()).Player().Int("bonuslink"));

        using var otherVisitor = LoopbackFrom.Client("127.0.0.2", server.Url);
        using var secondVisit = await otherVisitor.GetAsync(link, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, secondVisit.StatusCode);
        Assert.Equal(2, (await owner.InitAsync()).Player().Int("bonuslink"));

        // Collecting uses up one waiting bonus of the two, so the reply shows 1 left.
        var gift = await owner.PostAsync("/bonusGift");
        Assert.Equal(("ok", 1), (gift.Str("result"), gift.Player().Int("bonuslink")));
    }

    /// <summary>
    /// Theory data is built without a server at hand, so the times come from a fresh `ManualClock`.
    /// That clock has to start close to the server's own time, or the ages below lose their
    /// meaning.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> RefusedLinks()
    {
        var now = new ManualClock().GetUtcNow().ToUnixTimeSeconds();
        // A wrong signature, an age of 8 * 86400 = 691200 seconds (eight days) and a time one hour
        // ahead are forbidden. A malformed target, an unreadable or missing `ts` and a help link
        // without its ingredient are bad requests, even where the signature is genuine.
        return new TheoryData<string, HttpStatusCode>
        {
            { Link("linkBonus", "4242", now, signature: SignedClient.Md5("4242" + now + "guess")), HttpStatusCode.Forbidden },
            { Link("linkBonus", "4242", now - 8 * 86400), HttpStatusCode.Forbidden },
            { Link("linkBonus", "4242", now + 3600), HttpStatusCode.Forbidden },
            { Link("linkBonus", "42/../42", now), HttpStatusCode.BadRequest },
            { "/canvas/qfz2/linkBonus/?target=4242&ts=abc&vh=x", HttpStatusCode.BadRequest },
            { "/canvas/qfz2/linkBonus/?target=4242&vh=x", HttpStatusCode.BadRequest },
            { Link("helpIngredient", "4242", now), HttpStatusCode.BadRequest },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public async Task Forged_old_future_or_broken_links_credit_no_one(string link, HttpStatusCode expected)
    {
        await using var server = await StartAsync();
        // The owner has to exist, so that a link accepted by mistake would show up in a counter.
        var owner = await LinkedPlayerAsync(server, "4242");
        using var visit = await server.Http.GetAsync(link, TestContext.Current.CancellationToken);
        Assert.Equal(expected, visit.StatusCode);
        var player = (await owner.InitAsync()).Player();
        Assert.Equal((0, ""), (player.Int("bonuslink"), player.Str("topright")));
    }

    [Fact]
    public async Task A_help_request_answered_by_friends_becomes_the_helps_gift()
    {
        await using var server = await StartAsync();
        var owner = await LinkedPlayerAsync(server, "5151");
        var link = Link("helpIngredient", "5151", server.Clock.GetUtcNow().ToUnixTimeSeconds(), ingredient: 4);
        (await server.Http.GetAsync(link, TestContext.Current.CancellationToken)).Dispose();
        // The second address makes this a second helper; the two visits together are worth the 4
        // pieces checked below.
        using var friend = LoopbackFrom.Client("127.0.0.3", server.Url);
        (await friend.GetAsync(link, TestContext.Current.CancellationToken)).Dispose();

        Assert.Equal("helpsGift", (await owner.InitAsync()).Player().Str("topright"));
        var gift = await owner.PostAsync("/helpsGift");
        // Claiming also empties `topright`, so the client is not offered the same gift again.
        Assert.Equal(("ok", "ingredients", ""), (gift.Str("result"), gift.Str("gift"), gift.Player().Str("topright")));
        var cheese = Assert.Single(gift["ingredients"]!.AsArray());
        Assert.Equal((4, 4), (cheese.Int("id"), cheese.Int("nb")));
        // Reads the stored state, not the reply: 10 pieces at the start plus 4 from the gift.
        Assert.Equal(10 + 4, (await server.ReadAsync(owner.DeviceId))!.Ingredients[4]);
    }

    [Fact]
    public async Task Links_land_under_an_absolute_canvas_address_too()
    {
        await using var server = await StartAsync(o => o.FbAppUrl = "https://apps.example.com/yumlira/");
        var owner = await LinkedPlayerAsync(server, "6161");
        // Only the path changes; the query and its signature stay as built. The link is still
        // accepted, so the canvas prefix is not part of what is signed.
        var link = Link("linkBonus", "6161", server.Clock.GetUtcNow().ToUnixTimeSeconds()).Replace("/canvas/", "/yumlira/");
        using var visit = await server.Http.GetAsync(link, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, visit.StatusCode);
        Assert.Equal(1, (await owner.InitAsync()).Player().Int("bonuslink"));
    }
}
