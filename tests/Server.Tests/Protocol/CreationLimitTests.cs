/*
 * Starts servers with small new-player allowances and sends signed /api/init calls until they run
 * out. InitAsync returns only the status: 200 when the player is let in, 429 when the bucket is
 * empty. Callers are told apart by their loopback source address or by a forwarded-for header.
 * Tokens come back only when a test advances the server's manual clock, so the counts do not
 * depend on how fast the test runs.
 */
using System.Net;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Protocol;

/// <summary>New players per client address, and from all addresses together, come from token buckets; players the server knows never wait for them.</summary>
public class CreationLimitTests
{
    /// <summary>
    /// Three tokens at the start and one more per minute for an address. The tests below count on
    /// these numbers.
    /// </summary>
    private static Task<TestServer> StartAsync(string trustedProxies = "") => TestServer.StartAsync(configure: o =>
    {
        o.NewPlayerBurst = 3;
        o.NewPlayersPerMinute = 1;
        o.TrustedProxies = trustedProxies;
    });

    private static async Task<HttpStatusCode> InitAsync(HttpClient http, string deviceId, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/init")
        {
            Content = new FormUrlEncodedContent(SignedClient.Sign(deviceId, ("fbId", ""), ("platform", "android"), ("locale", "English (en)"))),
        };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task An_address_makes_a_burst_of_players_then_waits_while_known_players_play_on()
    {
        await using var server = await StartAsync();
        var known = SignedClient.NewDeviceId();
        // Creating the known player takes the first of the three tokens, and the loop below takes
        // the other two.
        Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, known));
        for (var i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, SignedClient.NewDeviceId()));

        var refused = SignedClient.NewDeviceId();
        Assert.Equal(HttpStatusCode.TooManyRequests, await InitAsync(server.Http, refused));
        // A refusal must come before anything is stored.
        Assert.Null(await server.ReadAsync(refused));
        // The bucket is empty here, so ten successes show that a known device does not draw on it.
        for (var i = 0; i < 10; i++) Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, known));

        // A different source address has its own full bucket.
        using var elsewhere = LoopbackFrom.Client("127.0.0.2", server.Url);
        Assert.Equal(HttpStatusCode.OK, await InitAsync(elsewhere, SignedClient.NewDeviceId()));

        // One minute gives back one token. The device refused before takes it, and the next new
        // one is refused again.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, refused));
        Assert.Equal(HttpStatusCode.TooManyRequests, await InitAsync(server.Http, SignedClient.NewDeviceId()));
        var health = JsonNode.Parse(await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken))!;
        // Two refusals: the fourth new player and the one after the clock moved.
        Assert.Equal(2, health["refused"]!["creationLimited"]!.GetValue<long>());
    }

    [Theory]
    [InlineData("", 3)]              // a forwarded-for header from anyone else is ignored: all four come from loopback
    [InlineData("127.0.0.1", 4)]     // from the configured proxy it names the player's address
    public async Task Forwarded_addresses_count_only_from_a_configured_proxy(string trustedProxies, int created)
    {
        await using var server = await StartAsync(trustedProxies);
        var statuses = new List<HttpStatusCode>();
        // The header changes but the connection is loopback throughout. Ignored, the four calls
        // share one bucket of three; believed, they use four buckets.
        foreach (var address in new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3", "203.0.113.4" })
            statuses.Add(await InitAsync(server.Http, SignedClient.NewDeviceId(), address));
        Assert.Equal(created, statuses.Count(s => s == HttpStatusCode.OK));
    }

    [Fact]
    public async Task Many_addresses_together_make_no_more_than_the_servers_own_allowance()
    {
        // Only the shared bucket is made small. Six addresses then make one player apiece, so the
        // per-address bucket is not what stops them.
        await using var server = await TestServer.StartAsync(configure: o =>
            (o.NewPlayerBurstAllAddresses, o.NewPlayersPerMinuteAllAddresses) = (3, 1));
        var known = SignedClient.NewDeviceId();
        Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, known));
        var statuses = new List<HttpStatusCode>();
        // The known player took one of three shared tokens, so hosts 10 and 11 get the remaining
        // two and hosts 12 to 15 are refused. The calls run one after another, which fixes who
        // comes first.
        for (var host = 10; host < 16; host++)
        {
            using var client = LoopbackFrom.Client("127.0.0." + host, server.Url);
            statuses.Add(await InitAsync(client, SignedClient.NewDeviceId()));
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(2));
        Assert.All(statuses.Skip(2), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        Assert.Equal(HttpStatusCode.OK, await InitAsync(server.Http, known));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // An address not used before, so its success depends on the shared token that the minute
        // gave back.
        using var late = LoopbackFrom.Client("127.0.0.20", server.Url);
        Assert.Equal(HttpStatusCode.OK, await InitAsync(late, SignedClient.NewDeviceId()));
    }
}
