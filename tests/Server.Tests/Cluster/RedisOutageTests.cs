using System.Net;
using Yumlira.Protocol;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Cluster.ClusterRequests;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>Redis killed under the steady mix: no request fails for it, and the limits still hold, per instance.</summary>
[Collection("cluster")]
public sealed class RedisOutageTests(ClusterFixture fixture)
{
    [Fact]
    public async Task With_Redis_gone_every_request_is_still_answered_and_a_device_still_meets_its_limit()
    {
        Assert.SkipUnless(fixture.Available, fixture.SkipReason);
        await fixture.HealAsync();
        var redis = fixture.Cluster.Redis!;
        using var front = fixture.Front();
        var mix = await WriteMix.StartPlayersAsync(fixture, front, 32);
        var flooder = await NewPlayerAsync(front);
        using var stop = new CancellationTokenSource();
        var load = mix.RunAsync(4, stop.Token);
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
            await redis.KillAsync();
            await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
            // Each instance counts alone now: two instances, two allowances at most, and never none.
            var (allowed, seconds) = await CountAllowedAsync(600, 16, async _ =>
                (await PostAsync(front, flooder, Endpoints.Cookbook.Path)).Status != HttpStatusCode.TooManyRequests);
            Assert.InRange(allowed, 120, 2 * (120 + 20 * seconds) + 2);
        }
        finally
        {
            await redis.StartAgainAsync();
        }
        // Both instances go back to the shared buckets once Redis answers, and say so.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until && !fixture.Cluster.Instances.All(i => i.Output.Any(l => l.Contains("Redis answers again"))))
            await Task.Delay(100, TestContext.Current.CancellationToken);
        await stop.CancelAsync();
        await load;

        Assert.All(fixture.Cluster.Instances, i => Assert.Contains(i.Output, l => l.Contains("Redis does not answer")));
        Assert.All(fixture.Cluster.Instances, i => Assert.Contains(i.Output, l => l.Contains("Redis answers again")));
        Assert.Empty(mix.Outcomes.Where(o => o.Failed).Select(o => o.Error));
        await mix.AssertNothingLostAsync(fixture);
    }
}
