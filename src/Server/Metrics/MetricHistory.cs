namespace Yumlira.Server.Metrics;

/// <summary>
/// Per-minute totals of a few counts over the last hour, kept in memory for the operator console's charts
/// (Prometheus keeps the long history; this is what one instance saw lately).
/// </summary>
public sealed class MetricHistory(TimeProvider time)
{
    public const int Minutes = 60;

    public static readonly string[] Series = ["requests", "refusals", "players created", "coins credited", "coins spent"];

    private readonly long[,] _counts = new long[Series.Length, Minutes];
    private readonly long[,] _minuteOf = new long[Series.Length, Minutes];

    public void Add(int series, long amount)
    {
        var minute = time.GetUtcNow().ToUnixTimeSeconds() / 60;
        var slot = (int)(minute % Minutes);
        // Only the first count of a new minute takes the lock, to clear what the slot held an hour ago.
        if (Volatile.Read(ref _minuteOf[series, slot]) != minute)
            lock (_counts)
                if (_minuteOf[series, slot] != minute)
                {
                    _counts[series, slot] = 0;
                    Volatile.Write(ref _minuteOf[series, slot], minute);
                }
        Interlocked.Add(ref _counts[series, slot], amount);
    }

    /// <summary>The last hour of one series, oldest minute first, the current minute last.</summary>
    public long[] LastHour(int series)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds() / 60;
        var result = new long[Minutes];
        lock (_counts)
            for (var i = 0; i < Minutes; i++)
            {
                var minute = now - (Minutes - 1) + i;
                var slot = (int)(minute % Minutes);
                result[i] = _minuteOf[series, slot] == minute ? Interlocked.Read(ref _counts[series, slot]) : 0;
            }
        return result;
    }
}
