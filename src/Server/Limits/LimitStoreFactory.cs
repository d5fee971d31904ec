using Microsoft.Extensions.Logging;

namespace Yumlira.Server.Limits;

/// <summary>Where this server keeps its limiter buckets: in Redis when one is configured, else in this process.</summary>
public static class LimitStoreFactory
{
    public static IRateLimitStore Create(GameServerOptions options, ILoggerFactory logs)
    {
        var log = logs.CreateLogger("Yumlira.Server.Limits");
        var local = new InProcessRateLimitStore(options.RateLimitMaxKeys, options.TimeProvider);
        if (!string.IsNullOrWhiteSpace(options.RedisConnectionString))
            return RedisRateLimitStore.Connect(options.RedisConnectionString, local, log);
        // Each instance would count alone, so N instances behind one proxy would give N times every allowance.
        if (string.Equals(options.Storage?.Trim(), "postgres", StringComparison.OrdinalIgnoreCase))
            log.LogWarning("PostgreSQL storage without RedisConnectionString: the limits are counted by this instance alone; "
                + "run more than one instance only with Redis");
        return local;
    }
}
