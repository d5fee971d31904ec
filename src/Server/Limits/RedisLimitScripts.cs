namespace Yumlira.Server.Limits;

/// <summary>
/// The bucket arithmetic of <see cref="InProcessRateLimitStore"/> as Lua, so Redis runs each read-and-write of a
/// key as one atomic step for every server instance at once. The clock is Redis's own (TIME), so instances whose
/// clocks drift still share one notion of "now". Each key is a hash of its level and the moment it was brought up
/// to date, and expires on its own once it means the same as no key (the bucket full again, every failure forgotten).
/// Numbers come back as text: Redis would cut a Lua number down to an integer.
/// </summary>
internal static class RedisLimitScripts
{
    private const string Now = """
        local clock = redis.call('TIME')
        local now = tonumber(clock[1]) + tonumber(clock[2]) / 1000000
        local held = redis.call('HMGET', KEYS[1], 'l', 's')
        local level = tonumber(held[1])
        local stamp = tonumber(held[2]) or now
        """;

    private const string DelayAfter = """
        local function delayAfter(failures, free, first, longest)
          local beyond = math.floor(failures) - free
          if beyond < 0 then return 0 end
          return math.min(first * 2 ^ math.min(beyond, 40), longest)
        end
        """;

    /// <summary>KEYS[1] the bucket; ARGV burst, tokens a second. Answers {1 or 0, seconds to wait}.</summary>
    public const string TryTake = Now + "\n" + """

        local burst = tonumber(ARGV[1])
        local rate = math.max(tonumber(ARGV[2]), 1e-9)
        level = math.max(0, (level or 0) - (now - stamp) * rate)
        local allowed = 0
        local retry = 0
        if level + 1 <= burst then
          level = level + 1
          allowed = 1
        else
          retry = (level + 1 - burst) / rate
        end
        redis.call('HSET', KEYS[1], 'l', string.format('%.17g', level), 's', string.format('%.6f', now))
        redis.call('PEXPIRE', KEYS[1], math.ceil(level / rate * 1000) + 1000)
        return {allowed, string.format('%.6f', retry)}
        """;

    /// <summary>KEYS[1] the failures; ARGV free failures, first wait, longest wait (seconds). Answers the seconds still to wait.</summary>
    public const string Backoff = Now + "\n" + DelayAfter + "\n" + """

        if not level then return '0' end
        local wait = stamp + delayAfter(level, tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])) - now
        if wait <= 0 then return '0' end
        return string.format('%.6f', wait)
        """;

    /// <summary>
    /// KEYS[1] the failures; ARGV free failures, first wait, longest wait, seconds that forget one failure.
    /// Forgetting starts once the wait the failures set has passed, so waiting it out forgives nothing.
    /// </summary>
    public const string RecordFailure = Now + "\n" + DelayAfter + "\n" + """

        local free, first, longest = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local forget = math.max(tonumber(ARGV[4]), 1e-9)
        level = level or 0
        local quiet = now - stamp - delayAfter(level, free, first, longest)
        if quiet > 0 then level = math.max(0, level - quiet / forget) end
        level = level + 1
        redis.call('HSET', KEYS[1], 'l', string.format('%.17g', level), 's', string.format('%.6f', now))
        redis.call('PEXPIRE', KEYS[1], math.ceil((delayAfter(level, free, first, longest) + level * forget) * 1000) + 1000)
        return 'ok'
        """;
}
