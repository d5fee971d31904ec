/*
 * Checks the in-process rate limit store and the key under which a client address is counted. The
 * store tests move a manual clock by hand, so waits and refills come out exact and nothing sleeps.
 * They cover the token bucket, the growing wait after failures, and the bound on how many keys are
 * kept. The last theory compares the keys of two addresses for a given prefix length.
 */
using System.Net;
using Yumlira.Server.Limits;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Limits;

public class RateLimitStoreTests
{
    private static CancellationToken Ct => TestContext.Current.CancellationToken;
    /// <summary>
    /// A burst of two, refilled at one token a second.
    /// </summary>
    private static readonly TokenBucketRule TwoThenOneASecond = new(2, 1);
    /// <summary>
    /// Three failures cost nothing, then the wait starts at one second. The two eights are the
    /// longest wait and the time in which one failure is forgotten.
    /// </summary>
    private static readonly BackoffRule ThreeFree = new(3, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(8));

    [Fact]
    public async Task A_bucket_gives_its_burst_then_its_rate_and_says_when_to_come_back()
    {
        var clock = new ManualClock();
        var store = new InProcessRateLimitStore(10_000, clock);
        Assert.True((await store.TryTakeAsync("a", TwoThenOneASecond, Ct)).Allowed);
        Assert.True((await store.TryTakeAsync("a", TwoThenOneASecond, Ct)).Allowed);
        var refused = await store.TryTakeAsync("a", TwoThenOneASecond, Ct);
        // The clock has not moved, so the bucket is empty and a whole token is one second away.
        Assert.Equal((false, 1.0), (refused.Allowed, refused.RetryAfter.TotalSeconds));
        Assert.True((await store.TryTakeAsync("b", TwoThenOneASecond, Ct)).Allowed);

        clock.AdvanceSeconds(0.5);
        // Half a second earns half a token, which is not enough. The refusal must not use it up,
        // or the next half second could not complete the token.
        Assert.False((await store.TryTakeAsync("a", TwoThenOneASecond, Ct)).Allowed);
        clock.AdvanceSeconds(0.5);
        Assert.True((await store.TryTakeAsync("a", TwoThenOneASecond, Ct)).Allowed);
        Assert.False((await store.TryTakeAsync("a", TwoThenOneASecond, Ct)).Allowed);
    }

    [Fact]
    public async Task Failures_past_the_free_ones_double_the_wait_up_to_its_cap_and_are_forgotten_in_quiet()
    {
        var clock = new ManualClock();
        var store = new InProcessRateLimitStore(10_000, clock);
        var waits = new List<double>();
        // Each round asks, waits as told, asks again and then fails. Rounds one to three find at
        // most two failures and need no wait; the fourth finds three and waits 1 second, and the
        // next ones wait 2, 4 and 8.
        for (var i = 0; i < 7; i++)
        {
            var decision = await store.BackoffAsync("account", ThreeFree, Ct);
            waits.Add(decision.Allowed ? 0 : decision.RetryAfter.TotalSeconds);
            clock.AdvanceSeconds(waits[^1]); // the attacker waits exactly as long as told, then fails again
            Assert.True((await store.BackoffAsync("account", ThreeFree, Ct)).Allowed);
            await store.RecordFailureAsync("account", ThreeFree, Ct);
        }
        Assert.Equal([0, 0, 0, 1, 2, 4, 8], waits.Select(w => Math.Round(w, 1)));
        // The seventh failure would double the wait to 16 seconds, so a second 8 shows the cap.
        Assert.Equal(8, (await store.BackoffAsync("account", ThreeFree, Ct)).RetryAfter.TotalSeconds, 1);
        Assert.True((await store.BackoffAsync("other", ThreeFree, Ct)).Allowed);

        // Eight seconds forget one failure: after a quiet minute the account is back to its free tries.
        clock.AdvanceSeconds(60);
        // Sixty seconds at eight per failure forget up to seven and a half, which covers all seven
        // recorded. The single failure that follows therefore counts as the first free one.
        Assert.True((await store.BackoffAsync("account", ThreeFree, Ct)).Allowed);
        await store.RecordFailureAsync("account", ThreeFree, Ct);
        Assert.True((await store.BackoffAsync("account", ThreeFree, Ct)).Allowed);
    }

    [Fact]
    public async Task A_flood_of_new_keys_stays_within_the_bound_and_leaves_nothing_once_at_rest()
    {
        var clock = new ManualClock();
        var store = new InProcessRateLimitStore(2_000, clock);
        // Both tokens are spent here and the clock stands still during the flood, so this bucket
        // stays empty for as long as the store remembers it. Had it been pushed out, the key would
        // start again with a full bucket and the later request would be allowed.
        for (var i = 0; i < 2; i++) await store.TryTakeAsync("regular", TwoThenOneASecond, Ct);
        for (var i = 0; i < 50_000; i++)
        {
            await store.TryTakeAsync("unknown-" + i, TwoThenOneASecond, Ct);
            // A touch every 1000 keys is well within the bound of 2000, so this key does not
            // become one of the oldest.
            if (i % 1000 == 0) await store.TryTakeAsync("regular", TwoThenOneASecond, Ct); // a device that keeps playing
        }
        Assert.InRange(store.Count, 1, 2_000);
        // The flood pushed out its own oldest keys, not the one in use.
        Assert.False((await store.TryTakeAsync("regular", TwoThenOneASecond, Ct)).Allowed);

        clock.AdvanceSeconds(60);
        await store.TryTakeAsync("late", TwoThenOneASecond, Ct); // the sweep comes with the next request
        // After a minute the old buckets are full again, and a full bucket says no more than an
        // absent one, so they can be dropped. Only "late" is left.
        Assert.Equal(1, store.Count);
    }

    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:ffff", 64, true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", 64, false)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::2", 128, false)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", 48, true)]
    [InlineData("::ffff:10.0.0.1", "10.0.0.1", 64, true)]
    [InlineData("10.0.0.1", "10.0.0.2", 64, false)]
    public void An_ipv6_network_counts_as_one_host(string a, string b, int prefix, bool same)
    {
        // The prefix decides how much of an IPv6 address counts: networks 1:2 and 1:3 differ at 64
        // bits but are one at 48. An IPv4 address written in IPv6 form gets the same key as the
        // plain one, and two IPv4 addresses stay apart whatever the prefix.
        var (keyA, keyB) = (ClientAddress.Key(IPAddress.Parse(a), prefix), ClientAddress.Key(IPAddress.Parse(b), prefix));
        Assert.Equal(same, keyA == keyB);
    }
}
