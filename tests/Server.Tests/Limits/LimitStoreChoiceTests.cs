/*
 * Checks which rate limit store the settings lead to and that a server given Redis really writes
 * there. The theory calls the factory directly, with a logger that collects lines, and looks at
 * both the type returned and the warning. The other test starts a whole server and looks into
 * Redis over a separate connection. It needs the shared Redis fixture and is skipped where that is
 * not available; the theory needs no Redis.
 */
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Yumlira.Server.Limits;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Limits;

/// <summary>Where the limits are kept follows the settings, and an instance that cannot share them says so at start.</summary>
[Collection("redis")]
public sealed class LimitStoreChoiceTests(RedisServer redis)
{
    private sealed class Lines : ILoggerProvider, ILogger
    {
        public List<string> Written { get; } = new();
        /// <summary>
        /// One object serves as provider and as logger for all categories, so the lines end up in a
        /// single list whichever category the factory logs under.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null!;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is written in front of the message, so the test can tell a warning from an
            // information line by its first word.
            lock (Written) Written.Add(logLevel + " " + formatter(state, exception));
        }

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData("postgres", "", typeof(InProcessRateLimitStore), true)]
    [InlineData(" Postgres ", "", typeof(InProcessRateLimitStore), true)]
    [InlineData("sqlite", "", typeof(InProcessRateLimitStore), false)]
    // Nothing listens on port 1: the store is chosen all the same and falls back while Redis does not answer.
    [InlineData("postgres", "127.0.0.1:1,connectTimeout=200", typeof(RedisRateLimitStore), false)]
    public async Task The_store_follows_the_settings_and_postgres_alone_warns(string storage, string redisSetting, Type expected, bool warns)
    {
        var lines = new Lines();
        using var logs = LoggerFactory.Create(b => b.AddProvider(lines));
        var store = LimitStoreFactory.Create(new GameServerOptions { Storage = storage, RedisConnectionString = redisSetting }, logs);
        // IsType wants the exact type, so a store that merely derives from the expected one would
        // fail.
        Assert.IsType(expected, store);
        // The comparison runs both ways: the warning must be there for PostgreSQL without Redis
        // and must be absent in the other cases. The " Postgres " case shows that case and
        // surrounding spaces do not matter.
        Assert.Equal(warns, lines.Written.Any(l => l.StartsWith("Warning PostgreSQL storage without RedisConnectionString", StringComparison.Ordinal)));
        // Only a store that holds something to close implements IAsyncDisposable, so the type is
        // tested before disposing.
        if (store is IAsyncDisposable closing) await closing.DisposeAsync();
    }

    [Fact]
    public async Task A_server_given_redis_keeps_its_request_limits_there()
    {
        Assert.SkipUnless(redis.Available, redis.SkipReason);
        await using var probe = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString);
        await using var server = await TestServer.StartAsync(configure: o => o.RedisConnectionString = redis.ConnectionString);
        var player = await server.NewPlayerAsync();

        // The key must carry the device ID as well as the store's prefix, so keys left in Redis by
        // other tests cannot satisfy the check.
        var keys = probe.GetServers()[0].Keys(pattern: RedisRateLimitStore.KeyPrefix + "*").Select(k => k.ToString()).ToList();
        Assert.Contains(keys, k => k.Contains(player.DeviceId, StringComparison.Ordinal));
    }
}
