using System.Collections.Concurrent;

namespace Yumlira.Server.Protocol;

/// <summary>
/// A token bucket per key (a device, or a visitor of the share pages): a generous burst, then a steady rate.
/// Buckets that have refilled are dropped now and then so the table stays small.
/// </summary>
public sealed class DeviceRateLimiter
{
    private sealed class Bucket
    {
        public double Tokens;
        public long LastTicks;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private readonly double _burst;
    private readonly double _perSecond;
    private readonly TimeProvider _time;
    private long _lastSweep;

    public DeviceRateLimiter(double burst, double perSecond, TimeProvider time)
    {
        _burst = burst;
        _perSecond = perSecond;
        _time = time;
    }

    public bool TryTake(string key)
    {
        var now = _time.GetTimestamp();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket { Tokens = _burst, LastTicks = now });
        bool allowed;
        lock (bucket)
        {
            var elapsed = (now - bucket.LastTicks) / (double)_time.TimestampFrequency;
            if (elapsed > 0) bucket.Tokens = Math.Min(_burst, bucket.Tokens + elapsed * _perSecond);
            bucket.LastTicks = now;
            allowed = bucket.Tokens >= 1;
            if (allowed) bucket.Tokens -= 1;
        }
        SweepNowAndThen(now);
        return allowed;
    }

    private void SweepNowAndThen(long now)
    {
        // The clock check comes first: counting a concurrent dictionary takes all of its locks.
        var last = Interlocked.Read(ref _lastSweep);
        if (now - last < _time.TimestampFrequency * 30) return;
        if (Interlocked.CompareExchange(ref _lastSweep, now, last) != last) return;
        if (_buckets.Count < 10_000) return;
        var refillSeconds = _burst / Math.Max(_perSecond, 0.001);
        foreach (var (key, bucket) in _buckets)
            if ((now - bucket.LastTicks) / (double)_time.TimestampFrequency > refillSeconds)
                _buckets.TryRemove(key, out _);
    }
}
