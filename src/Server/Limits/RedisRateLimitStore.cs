using System.Diagnostics.Metrics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Yumlira.Server.Limits;

/// <summary>
/// The limiter buckets of every server instance in one Redis, so a device, an address or an account has one
/// allowance however many instances answer it. Each operation is one Lua script on one key (atomic in Redis), and
/// keys expire on their own once at rest.
///
/// When Redis does not answer, the limits fail safe to this process's own bounded buckets: every limit still
/// holds, per instance (so with N instances an attacker gets at most N times the allowance during the outage), and
/// no request is refused for want of Redis. The outage is logged once when it starts and once when it ends, and
/// each decision taken in process meanwhile is counted ("yumlira.limits.fallback").
/// </summary>
public sealed class RedisRateLimitStore : IRateLimitStore, IAsyncDisposable
{
    public const string KeyPrefix = "yumlira:limit:";

    private static readonly Meter Meter = new("Yumlira.Server");
    private static readonly Counter<long> Fallbacks =
        Meter.CreateCounter<long>("yumlira.limits.fallback", description: "Limit decisions taken in process while Redis did not answer");

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly IRateLimitStore _fallback;
    private readonly ILogger _log;
    private int _down;

    public RedisRateLimitStore(ConnectionMultiplexer redis, IRateLimitStore fallback, ILogger log)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _fallback = fallback;
        _log = log;
    }

    /// <summary>Connects without waiting for Redis to be up: until it answers, the fallback decides.</summary>
    public static RedisRateLimitStore Connect(string connectionString, IRateLimitStore fallback, ILogger log)
    {
        var options = ConfigurationOptions.Parse(connectionString);
        options.AbortOnConnectFail = false;
        // A limit decision sits in front of every request: a Redis that hangs must not hold them for long.
        if (!connectionString.Contains("syncTimeout", StringComparison.OrdinalIgnoreCase)) options.SyncTimeout = 1000;
        if (!connectionString.Contains("asyncTimeout", StringComparison.OrdinalIgnoreCase)) options.AsyncTimeout = 1000;
        if (!connectionString.Contains("connectTimeout", StringComparison.OrdinalIgnoreCase)) options.ConnectTimeout = 2000;
        return new RedisRateLimitStore(ConnectionMultiplexer.Connect(options), fallback, log);
    }

    /// <summary>Whether the last decision came from Redis.</summary>
    public bool Shared => Volatile.Read(ref _down) == 0 && _redis.IsConnected;

    public async ValueTask<LimitDecision> TryTakeAsync(string key, TokenBucketRule rule, CancellationToken ct = default)
    {
        var answer = await RunAsync(RedisLimitScripts.TryTake, key, [rule.Burst, rule.PerSecond]);
        if (answer is null) return await FellBack(_fallback.TryTakeAsync(key, rule, ct));
        var parts = (RedisResult[])answer!;
        return (int)parts[0] == 1 ? LimitDecision.Yes : new LimitDecision(false, TimeSpan.FromSeconds(Number(parts[1])));
    }

    public async ValueTask<LimitDecision> BackoffAsync(string key, BackoffRule rule, CancellationToken ct = default)
    {
        var answer = await RunAsync(RedisLimitScripts.Backoff, key, BackoffArguments(rule, withForget: false));
        if (answer is null) return await FellBack(_fallback.BackoffAsync(key, rule, ct));
        var wait = Number(answer);
        return wait <= 0 ? LimitDecision.Yes : new LimitDecision(false, TimeSpan.FromSeconds(wait));
    }

    public async ValueTask RecordFailureAsync(string key, BackoffRule rule, CancellationToken ct = default)
    {
        if (await RunAsync(RedisLimitScripts.RecordFailure, key, BackoffArguments(rule, withForget: true)) is null)
        {
            Fallbacks.Add(1);
            await _fallback.RecordFailureAsync(key, rule, ct);
        }
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync();

    private static RedisValue[] BackoffArguments(BackoffRule rule, bool withForget)
    {
        RedisValue[] args = [rule.FreeFailures, rule.FirstDelay.TotalSeconds, rule.MaxDelay.TotalSeconds];
        return withForget ? [.. args, rule.ForgetOneEvery.TotalSeconds] : args;
    }

    /// <summary>The script's answer, or null when Redis did not give one (the caller decides in process then).</summary>
    private async Task<RedisResult?> RunAsync(string script, string key, RedisValue[] args)
    {
        // While the connection is known to be down, no request waits for a time-out to learn it again.
        if (!_redis.IsConnected)
        {
            Down(null);
            return null;
        }
        try
        {
            var answer = await _db.ScriptEvaluateAsync(script, [KeyPrefix + key], args);
            if (Interlocked.Exchange(ref _down, 0) == 1) _log.LogWarning("Redis answers again: the limits are shared by every instance again");
            return answer;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Down(e);
            return null;
        }
    }

    private void Down(Exception? error)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0)
            _log.LogWarning("Redis does not answer ({Error}): limits are counted by this instance alone until it does",
                error?.Message ?? "not connected");
    }

    private static async ValueTask<LimitDecision> FellBack(ValueTask<LimitDecision> decision)
    {
        Fallbacks.Add(1);
        return await decision;
    }

    private static double Number(RedisResult value) => double.Parse((string)value!, CultureInfo.InvariantCulture);
}
