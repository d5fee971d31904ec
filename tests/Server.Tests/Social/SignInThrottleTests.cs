/*
 * Checks how sign-in slows down wrong passwords and new accounts, using small limits set per test
 * and clients that connect from different loopback addresses. Failures are counted against an
 * account, an address and a known device, and the tests arrange the numbers so that one limit is
 * reached while the others are not. Waiting is done by advancing the server's clock, so no test
 * sleeps.
 */
using System.Net;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Social.SocialIdentityTests;

namespace Yumlira.Server.Tests.Social;

/// <summary>Wrong passwords are slowed down, not the owner; new accounts are limited; guessable passwords are refused.</summary>
public class SignInThrottleTests : ServerTests
{
    private const string Right = "tomato-soup-42";

    /// <summary>
    /// Differs from Right for every i, so each use is a real failure.
    /// </summary>
    private static string Wrong(int i) => "guess-" + i + "-wrong";

    [Fact]
    public async Task Guessing_from_many_addresses_slows_the_guessers_and_never_the_owners_device()
    {
        // Six addresses make five tries each, 30 in all, each from a new device, while the account
        // allows 5 free failures.
        await using var server = await StartAsync(o => (o.SignInFreeFailuresPerAccount, o.SignInMaxWaitSeconds) = (5, 600));
        var ownerDevice = SignedClient.NewDeviceId();
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Anna", Right, ownerDevice)).Status);

        var statuses = new List<HttpStatusCode>();
        var ownerStatuses = new List<HttpStatusCode>();
        for (var host = 2; host < 8; host++)
        {
            using var attacker = LoopbackFrom.Client("127.0.0." + host, server.Url);
            for (var i = 0; i < 5; i++)
            {
                var (status, _, response) = await SignInAsync(attacker, "Anna", Wrong(i), SignedClient.NewDeviceId());
                statuses.Add(status);
                if (status == HttpStatusCode.TooManyRequests) Assert.NotNull(response.Headers.RetryAfter);
            }
            // The owner signs in after each round, when the account's free failures are already
            // used up, and must get in because this device has signed in to Anna before.
            ownerStatuses.Add((await SignInAsync(server.Http, "Anna", Right, ownerDevice)).Status);
        }
        // The first address uses all 5 free failures and the remaining 25 tries are held back,
        // although they come from new addresses: the count belongs to the account. The owner's
        // successes in between do not reset it.
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.Unauthorized));
        Assert.Equal(25, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.All(ownerStatuses, s => Assert.Equal(HttpStatusCode.OK, s));

        // A device that never signed in to Anna waits like anyone else, but only as long as it is told.
        var newPhone = SignedClient.NewDeviceId();
        var (held, body, heldResponse) = await SignInAsync(server.Http, "Anna", Right, newPhone);
        Assert.Equal((HttpStatusCode.TooManyRequests, "tooManyAttempts"), (held, body.Str("error")));
        // Advances by exactly the time the server announced, so a Retry-After that is even a
        // second too short fails here.
        server.Clock.Advance(heldResponse.Headers.RetryAfter!.Delta!.Value);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Anna", Right, newPhone)).Status);
    }

    [Fact]
    public async Task A_known_device_waits_after_its_own_failures_and_an_address_after_its_own()
    {
        await using var server = await StartAsync(o => (o.SignInFreeFailuresPerAccount, o.SignInFreeFailuresPerAddress) = (2, 3));
        var (phone, tablet) = (SignedClient.NewDeviceId(), SignedClient.NewDeviceId());
        foreach (var device in new[] { phone, tablet })
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Anna", Right, device)).Status);
        // Two failures use up the phone's allowance, so even the right password must wait there,
        // while the tablet, known to the same account, is not affected.
        for (var i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(server.Http, "Anna", Wrong(i), phone)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(server.Http, "Anna", Right, phone)).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Anna", Right, tablet)).Status);

        // One address guessing at several accounts waits before its next try on any account it does not know...
        using var guesser = LoopbackFrom.Client("127.0.0.9", server.Url);
        foreach (var name in new[] { "Bruno", "Carla", "Dora", "Emil" })
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, name, Right, SignedClient.NewDeviceId())).Status);
        // One failure on each of three accounts stays below the account limit of 2 but reaches the
        // address limit of 3, so the 429 for Emil can only come from the address.
        foreach (var name in new[] { "Bruno", "Carla", "Dora" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(guesser, name, Wrong(0), SignedClient.NewDeviceId())).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(guesser, "Emil", Wrong(0), SignedClient.NewDeviceId())).Status);
        // A plain 401 from another address shows that Emil's account itself was not being held.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(server.Http, "Emil", Wrong(0), SignedClient.NewDeviceId())).Status);
        // ...but Anna's own tablet behind the same address is not held back by it.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(guesser, "Anna", Right, tablet)).Status);
    }

    [Theory]
    [InlineData("12345678")]
    [InlineData("password1")]
    [InlineData("qwertyuiop")]
    [InlineData("iloveyou12")]
    [InlineData("Chef Anna 1")]
    [InlineData("yumlira2024")]
    public async Task A_guessable_password_makes_no_account(string password)
    {
        await using var server = await StartAsync();
        var (status, body, _) = await SignInAsync(server.Http, "Chef Anna", password, SignedClient.NewDeviceId());
        Assert.Equal((HttpStatusCode.BadRequest, "weakPassword"), (status, body.Str("error")));
        // The same name still works with a good password, which shows the refused try left no
        // account behind: otherwise this would be a wrong password.
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Chef Anna", Right, SignedClient.NewDeviceId())).Status);
    }

    [Fact]
    public async Task New_accounts_are_limited_per_address_and_in_all_while_existing_ones_sign_in()
    {
        // Each address may create 2 accounts in a burst and all addresses together 3, with one
        // more allowed per minute in both cases.
        await using var server = await StartAsync(o =>
        {
            (o.NewAccountBurstPerAddress, o.NewAccountsPerMinutePerAddress) = (2, 1);
            (o.NewAccountBurstAllAddresses, o.NewAccountsPerMinuteAllAddresses) = (3, 1);
        });
        using var first = LoopbackFrom.Client("127.0.0.11", server.Url);
        using var second = LoopbackFrom.Client("127.0.0.12", server.Url);
        var device = SignedClient.NewDeviceId();
        foreach (var name in new[] { "Anna", "Bruno" })
            Assert.Equal(HttpStatusCode.OK, (await SignInAsync(first, name, Right, device)).Status);
        // Only 2 of the overall 3 are used, so this refusal comes from the address limit. Carla
        // then succeeds from the second address, so the refused try took nothing from the overall
        // allowance.
        var (perAddress, body, response) = await SignInAsync(first, "Carla", Right, device);
        Assert.Equal((HttpStatusCode.TooManyRequests, "tooManyAttempts"), (perAddress, body.Str("error")));
        Assert.NotNull(response.Headers.RetryAfter);

        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(second, "Carla", Right, device)).Status);
        // The second address has created one account of its 2, so this time the overall limit
        // refuses. Anna already exists and signs in from the exhausted first address, since only
        // creation is counted.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(second, "Dora", Right, device)).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(first, "Anna", Right, device)).Status);

        // One minute earns back one account, just enough for Dora.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(second, "Dora", Right, device)).Status);
    }
}
