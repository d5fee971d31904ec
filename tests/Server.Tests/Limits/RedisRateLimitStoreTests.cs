/*
 * Checks the Redis rate limit store against a real Redis, with several store instances standing in
 * for several servers. Most tests spread calls over instances and check that the outcome is that
 * of a single shared count. The last one kills Redis under load, expects decisions to go on in
 * process, then restarts it and expects sharing to resume. Keys are random per test, since the
 * Redis server is shared, and real time passes, so waits are checked as ranges.
 */
using System.Diagnostics.Metrics;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Yumlira.Server.Limits;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Limits;

/// <summary>
/// The collection makes xUnit run these classes one after another, which matters because one test
/// here stops the Redis they share.
/// </summary>
[Collection("redis")]
public sealed class RedisRateLimitStoreTests(RedisServer redis)
{
    // Refills too slowly to earn anything back while a test runs: every count is exact.
    private static readonly TokenBucketRule FiveThenSlow = new(5, 0.001);
    /// <summary>
    /// Two failures are free, the first wait is 30 seconds and it doubles from there up to 120.
    /// Such long waits leave room for the time a test itself takes.
    /// </summary>
    private static readonly BackoffRule TwoFree = new(2, TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(120), TimeSpan.FromSeconds(60));

    /// <summary>
    /// Each call opens a store with its own connection and, unless one is passed, its own
    /// in-process fallback. Two instances can therefore agree only through Redis. The caller
    /// disposes the store; without Redis the calling test is skipped.
    /// </summary>
    private RedisRateLimitStore Instance(IRateLimitStore? fallback = null)
    {
        Assert.SkipUnless(redis.Available, redis.SkipReason);
        return RedisRateLimitStore.Connect(redis.ConnectionString, fallback ?? new InProcessRateLimitStore(10_000, TimeProvider.System),
            NullLogger.Instance);
    }

    private static string NewKey() => "test:" + Guid.NewGuid().ToString("N");

    [Fact]
    public async Task Two_instances_share_one_bucket_and_its_key_expires_once_full_again()
    {
        await using var first = Instance();
        await using var second = Instance();
        var key = NewKey();
        var answers = new List<bool>();
        // Even rounds go to the first instance and odd ones to the second. The first five calls,
        // three on one and two on the other, empty the bucket together; separate buckets would
        // have allowed all eight.
        for (var i = 0; i < 8; i++) answers.Add((await (i % 2 == 0 ? first : second).TryTakeAsync(key, FiveThenSlow, TestContext.Current.CancellationToken)).Allowed);
        Assert.Equal([true, true, true, true, true, false, false, false], answers);
        var refused = await first.TryTakeAsync(key, FiveThenSlow, TestContext.Current.CancellationToken);
        // The range is wide below 1000 because the bucket has been refilling a little since the
        // first call.
        Assert.InRange(refused.RetryAfter.TotalSeconds, 990, 1001); // one token at a thousandth a second
        Assert.True((await second.TryTakeAsync(NewKey(), FiveThenSlow, TestContext.Current.CancellationToken)).Allowed);

        await using var probe = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString);
        var ttl = await probe.GetDatabase().KeyTimeToLiveAsync(RedisRateLimitStore.KeyPrefix + key);
        Assert.NotNull(ttl);
        // Refilling five tokens at 0.001 a second takes 5000 seconds. After that the bucket is
        // full and its key carries no information, so Redis may drop it.
        Assert.InRange(ttl.Value.TotalSeconds, 4000, 5002); // five tokens spent, a thousandth a second back
    }

    [Fact]
    public async Task Many_instances_racing_on_one_key_never_hand_out_more_than_the_burst()
    {
        var stores = Enumerable.Range(0, 4).Select(_ => Instance()).ToArray();
        var key = NewKey();
        // The 200 calls start without waiting for each other, 50 per store. If reading and writing
        // the bucket were separate steps, two calls could take the same token and more than five
        // would be allowed.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => stores[i % 4].TryTakeAsync(key, FiveThenSlow).AsTask()));
        Assert.Equal(5, answers.Count(a => a.Allowed));
        foreach (var store in stores) await store.DisposeAsync();
    }

    [Fact]
    public async Task Failures_counted_on_one_instance_hold_back_the_other()
    {
        await using var first = Instance();
        await using var second = Instance();
        var key = NewKey();
        // Failures are forgotten continuously, so in real time the count sits a hair below whole: the two free
        // ones and a third, told apart on the instance that did not count them.
        for (var i = 0; i < 3; i++)
        {
            // The first and third failures are recorded on one instance, the second on the other.
            // The second instance has thus counted only one itself, and can hold the key back only
            // if it sees the other two.
            Assert.True((await (i % 2 == 0 ? second : first).BackoffAsync(key, TwoFree, TestContext.Current.CancellationToken)).Allowed);
            await (i % 2 == 0 ? first : second).RecordFailureAsync(key, TwoFree, TestContext.Current.CancellationToken);
        }
        var held = await second.BackoffAsync(key, TwoFree, TestContext.Current.CancellationToken);
        Assert.False(held.Allowed);
        Assert.InRange(held.RetryAfter.TotalSeconds, 29, 30);
        // A failure recorded during the wait still counts, and raises it from 30 to 60 seconds.
        await second.RecordFailureAsync(key, TwoFree, TestContext.Current.CancellationToken);
        Assert.InRange((await first.BackoffAsync(key, TwoFree, TestContext.Current.CancellationToken)).RetryAfter.TotalSeconds, 59, 60); // doubled
        Assert.True((await first.BackoffAsync(NewKey(), TwoFree, TestContext.Current.CancellationToken)).Allowed);
    }

    [Fact]
    public async Task With_Redis_killed_under_load_the_limits_still_hold_in_process_and_come_back_shared()
    {
        long fallbacks = 0;
        using var listener = new MeterListener();
        // The callback has to be in place before Start, which reports the instruments that already
        // exist.
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Name == "yumlira.limits.fallback") l.EnableMeasurementEvents(instrument);
        };
        // Measurements arrive on the threads that record them, here several workers at once, so
        // the sum is kept with Interlocked.
        listener.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref fallbacks, value));
        listener.Start();

        await using var store = Instance();
        var keys = Enumerable.Range(0, 20).Select(_ => NewKey()).ToArray();
        using var stop = new CancellationTokenSource();
        var errors = 0;
        var allowedWhileDown = new int[keys.Length];
        var phase = 0; // 1 while Redis is away
        // Eight workers start at different keys and take tokens without pause until told to stop.
        // They pass no cancellation token, so an exception counted in errors comes from the store
        // and not from the test ending.
        var load = Enumerable.Range(0, 8).Select(worker => Task.Run(async () =>
        {
            for (var i = worker; !stop.IsCancellationRequested; i++)
            {
                try
                {
                    var k = i % keys.Length;
                    var decision = await store.TryTakeAsync(keys[k], FiveThenSlow);
                    // Grants are counted only in phase 1, because those Redis makes before and
                    // after the outage come from other buckets.
                    if (decision.Allowed && Volatile.Read(ref phase) == 1) Interlocked.Increment(ref allowedWhileDown[k]);
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        })).ToArray();

        await Task.Delay(300, TestContext.Current.CancellationToken);
        await redis.KillAsync();
        // Counted from when the store has left Redis: a grant Redis made just before it died is not one taken here.
        var started = DateTime.UtcNow;
        while (store.Shared && DateTime.UtcNow - started < TimeSpan.FromSeconds(20)) await Task.Delay(10, TestContext.Current.CancellationToken);
        Volatile.Write(ref phase, 1);
        while (Interlocked.Read(ref fallbacks) < 1000 && DateTime.UtcNow - started < TimeSpan.FromSeconds(20)) await Task.Delay(50, TestContext.Current.CancellationToken);
        // The count is taken before Redis returns, so it covers only the time it was away. Waiting
        // for 1000 makes sure the load really ran on the fallback.
        var fallbacksWhileDown = Interlocked.Read(ref fallbacks);
        Assert.False(store.Shared);

        // The phase ends before Redis starts, so grants from the returning server are not added to
        // those made in process.
        Volatile.Write(ref phase, 2);
        await redis.StartAsync();
        started = DateTime.UtcNow;
        while (!store.Shared && DateTime.UtcNow - started < TimeSpan.FromSeconds(30))
        {
            await store.TryTakeAsync(NewKey(), FiveThenSlow, TestContext.Current.CancellationToken);
            await Task.Delay(100, TestContext.Current.CancellationToken);
        }
        // The workers are stopped and awaited before the assertions, so the counters no longer
        // change while they are read.
        await stop.CancelAsync();
        await Task.WhenAll(load);

        Assert.Equal(0, errors);
        Assert.True(fallbacksWhileDown >= 1000, $"only {fallbacksWhileDown} decisions were taken in process");
        // In process the buckets start full: at most one burst per key while Redis was away .
        Assert.All(allowedWhileDown, n => Assert.InRange(n, 0, FiveThenSlow.Burst));
        Assert.True(store.Shared, "the store did not go back to Redis once it answered again");
        var fresh = NewKey();
        // Five calls through the recovered store empty a fresh bucket. The new instance has an
        // untouched fallback of its own, so its refusal can only come from the count in Redis.
        for (var i = 0; i < 5; i++) await store.TryTakeAsync(fresh, FiveThenSlow, TestContext.Current.CancellationToken);
        await using var other = Instance();
        Assert.False((await other.TryTakeAsync(fresh, FiveThenSlow, TestContext.Current.CancellationToken)).Allowed);
    }
}
