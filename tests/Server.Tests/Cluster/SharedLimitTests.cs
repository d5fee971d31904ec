/*
 * Measures each rate limit twice, once against a single instance and once through the proxy in
 * front of two, and requires nearly equal figures. CountAllowedAsync supplies the number let
 * through and the time taken, and SameWithinOneRefill turns these into bounds; the password test
 * counts refusals one by one instead. Every measurement uses a fresh device, address or account,
 * since a bucket already drawn on would give a lower figure.
 */
using System.Net;
using System.Security.Cryptography;
using Yumlira.Protocol;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Cluster.ClusterRequests;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>
/// Each limit gives the same figure through the proxy and two instances as one instance gives alone: the buckets
/// live in the cluster's Redis. (Counted by each instance alone, two instances gave about twice every figure.)
/// </summary>
[Collection("cluster")]
public sealed class SharedLimitTests(ClusterFixture fixture)
{
    private const int DeviceBurst = 120;
    private const double DevicePerSecond = 20;
    private const int NewPlayerBurst = 20;
    /// <summary>
    /// Two per minute; the 60.0 matters, as integer division would make the rate 0.
    /// </summary>
    private const double NewPlayersPerSecond = 2 / 60.0;

    /// <summary>
    /// A random address per run, so allowance spent by an earlier run is unlikely to count. The
    /// upper bound is exclusive: parts run from 1 to 249.
    /// </summary>
    private static string Host() => $"10.{RandomNumberGenerator.GetInt32(1, 250)}.{RandomNumberGenerator.GetInt32(1, 250)}.{RandomNumberGenerator.GetInt32(1, 250)}";
    private static string Loopback() => $"127.0.{RandomNumberGenerator.GetInt32(20, 250)}.{RandomNumberGenerator.GetInt32(2, 250)}";

    private HttpClient OneInstance()
    {
        // Tests call this before fixture.Front, so an unavailable cluster skips them before the
        // proxy is needed.
        Assert.SkipUnless(fixture.Available, fixture.SkipReason);
        return new HttpClient { BaseAddress = new Uri(fixture.Cluster.Instances[0].Url) };
    }

    /// <summary>
    /// A bucket allows its burst plus what refills meanwhile. With a burst of 119, 20 per second
    /// and 2 seconds, each figure must lie in 119 to 160, and the two may differ by at most 41.
    /// </summary>
    private static void SameWithinOneRefill((int Allowed, double Seconds) alone, (int Allowed, double Seconds) proxied, int burst, double perSecond)
    {
        foreach (var figure in new[] { alone, proxied })
            Assert.InRange(figure.Allowed, burst, burst + perSecond * figure.Seconds + 1);
        Assert.InRange(Math.Abs(alone.Allowed - proxied.Allowed), 0, perSecond * Math.Max(alone.Seconds, proxied.Seconds) + 1);
    }

    [Fact]
    public async Task One_device_gets_one_allowance_of_requests()
    {
        using var alone = OneInstance();
        using var front = fixture.Front();
        async Task<(int, double)> Figure(HttpClient http)
        {
            var device = await NewPlayerAsync(http);
            return await CountAllowedAsync(400, 16, async _ =>
                (await PostAsync(http, device, Endpoints.Cookbook.Path)).Status != HttpStatusCode.TooManyRequests);
        }
        // The start-up call took one request of the burst.
        SameWithinOneRefill(await Figure(alone), await Figure(front), DeviceBurst - 1, DevicePerSecond);
    }

    [Fact]
    public async Task One_address_gets_one_allowance_of_new_players()
    {
        using var alone = OneInstance();
        using var front = fixture.Front(Loopback());
        var host = Host();
        // A new device id per attempt keeps device limits out of the count, leaving the address as
        // the thing shared. 60 attempts are well past the burst of 20.
        var one = await CountAllowedAsync(60, 4, async _ => (await InitAsync(alone, SignedClient.NewDeviceId(), host)).Status == HttpStatusCode.OK);
        var both = await CountAllowedAsync(60, 4, async _ => (await InitAsync(front, SignedClient.NewDeviceId())).Status == HttpStatusCode.OK);
        SameWithinOneRefill(one, both, NewPlayerBurst, NewPlayersPerSecond);
    }

    [Fact]
    public async Task One_account_takes_as_many_wrong_passwords_before_a_wait()
    {
        using var alone = OneInstance();
        var proxied = Loopback();
        using var front = fixture.Front(proxied);
        async Task<int> WrongPasswordsBeforeAWait(HttpClient http, string? forwardedFor)
        {
            // A random name means no earlier failures count against the account; the sign-in with
            // the right password must succeed before wrong ones are tried.
            var name = "cook" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(5));
            var password = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
            Assert.Equal(HttpStatusCode.OK, await SignInAsync(http, name, password, SignedClient.NewDeviceId(), forwardedFor));
            var attacker = SignedClient.NewDeviceId();
            for (var wrong = 0; wrong < 100; wrong++)
            {
                var status = await SignInAsync(http, name, "not-" + password, attacker, forwardedFor);
                if (status == HttpStatusCode.TooManyRequests) return wrong;
                Assert.Equal(HttpStatusCode.Unauthorized, status);
            }
            // No wait was met in 100 tries; the range of 1 to 20 below then fails for the single
            // instance.
            return 100;
        }
        var one = await WrongPasswordsBeforeAWait(alone, Host());
        var both = await WrongPasswordsBeforeAWait(front, null);
        Assert.InRange(one, 1, 20);
        // Counters kept per instance would let roughly twice as many through, well outside this
        // margin of one for all but the smallest limits.
        Assert.InRange(both, one - 1, one + 1);
    }
}
