/*
 * Kills or restarts server instances while a steady load runs through the proxy, then compares
 * what clients were told with what the database holds. MixAsync prepares the shared cluster and 96
 * players; the test starts the load in the background, disturbs the instances, cancels the load
 * and awaits it before judging the outcomes. Awaiting comes first because workers keep adding
 * outcomes until they end.
 */
using Yumlira.Server.Tests.Support;
using Yumlira.Tools.Cluster;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>An instance that dies, and instances restarted one after another, under a steady mix through the proxy.</summary>
[Collection("cluster")]
public sealed class InstanceFailureTests(ClusterFixture fixture, ITestOutputHelper output)
{
    /// <summary>
    /// Each worker has one request in flight at a time, so a kill can cut off at most this many;
    /// the failure bound below relies on it.
    /// </summary>
    private const int Workers = 8;

    private async Task<(HttpClient Front, WriteMix Mix)> MixAsync()
    {
        Assert.SkipUnless(fixture.Available, fixture.SkipReason);
        // The cluster is shared by the whole collection, so an instance stopped by an earlier test
        // has to be brought back first.
        await fixture.HealAsync();
        var front = fixture.Front();
        return (front, await WriteMix.StartPlayersAsync(fixture, front, 96));
    }

    [Fact]
    public async Task Killing_one_of_two_instances_under_writes_fails_only_what_it_held_and_loses_nothing_acknowledged()
    {
        var (front, mix) = await MixAsync();
        using var _ = front;
        var victim = fixture.Cluster.Instances[1];
        using var stop = new CancellationTokenSource();
        var load = mix.RunAsync(Workers, stop.Token);

        await Task.Delay(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        // Read from the mix's own clock, so it compares directly with each outcome's StartedAt.
        var killedAt = mix.Now;
        await victim.KillAsync();
        while (!(await fixture.Cluster.Proxy.StatusOfAsync(victim)).StartsWith("DOWN", StringComparison.Ordinal)) await Task.Delay(20, TestContext.Current.CancellationToken);
        var downAfter = mix.Now - killedAt;
        // Keeps the load going after the proxy has dropped the victim, to give the survivor time
        // to show it can serve alone.
        await Task.Delay(TimeSpan.FromSeconds(15), TestContext.Current.CancellationToken);
        await stop.CancelAsync();
        await load;

        var failed = mix.Outcomes.Where(o => o.Failed).ToList();
        output.WriteLine($"{mix.Outcomes.Count} requests, {mix.Outcomes.Count(o => o.Acknowledged)} acknowledged purchases, " +
                         $"{failed.Count} failed, seen down {downAfter:0.000} s after the kill");
        // What may fail: one request per worker in flight at the kill, and those sent before the proxy's check saw the
        // victim down (a reused connection to it); nothing started after that.
        var sentBeforeSeenDown = mix.Outcomes.Count(o => o.StartedAt > killedAt && o.StartedAt <= killedAt + downAfter);
        // With 30 requests started between the kill and the proxy noticing it, up to 8 + 30 = 38
        // may fail.
        Assert.True(failed.Count <= Workers + sentBeforeSeenDown,
            $"{failed.Count} failed: " + string.Join("; ", failed.Select(f => f.Error).Distinct().Take(5)));
        Assert.All(failed, f => Assert.True(f.StartedAt <= killedAt + downAfter, $"failed {f.StartedAt - killedAt:0.000} s after the kill: {f.Error}"));
        Assert.InRange(downAfter, 0, HaProxy.CheckInterval.TotalSeconds * 2 + 1);
        // Without this, a mix that stalled after the kill would pass, having no late failures to
        // show.
        Assert.True(mix.Outcomes.Count(o => o.Acknowledged && o.StartedAt > killedAt + downAfter) > 50, "the survivor did not carry the load");
        await mix.AssertNothingLostAsync(fixture);
    }

    [Fact]
    public async Task A_rolling_restart_under_a_steady_mix_fails_no_request()
    {
        var (front, mix) = await MixAsync();
        using var _ = front;
        using var stop = new CancellationTokenSource();
        var load = mix.RunAsync(Workers, stop.Token);

        await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
        // Each restart is awaited before the next begins, so the instances are not taken down
        // together.
        foreach (var instance in fixture.Cluster.Instances) await fixture.Cluster.RestartAsync(instance);
        await Task.Delay(TimeSpan.FromSeconds(2), TestContext.Current.CancellationToken);
        await stop.CancelAsync();
        await load;

        output.WriteLine($"{mix.Outcomes.Count} requests, {mix.Outcomes.Count(o => o.Acknowledged)} acknowledged purchases during the restarts");
        Assert.Empty(mix.Outcomes.Where(o => o.Failed).Select(o => o.Error));
        // An idle mix would also have no failures; this proves purchases went on.
        Assert.True(mix.Outcomes.Count(o => o.Acknowledged) > 100);
        await mix.AssertNothingLostAsync(fixture);
    }
}
