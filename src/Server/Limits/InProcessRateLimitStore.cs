namespace Yumlira.Server.Limits;

/// <summary>
/// The buckets of one server process, in bounded memory: at most <c>maxKeys</c> keys, a key whose bucket is
/// back at rest (full again, or every failure forgotten) is dropped on the next sweep since it means the same as
/// no key, and when a flood of new keys fills the table the least recently used are dropped first. A dropped key
/// starts again from rest: a device that floods new ids only ever refills the buckets of others.
/// </summary>
public sealed class InProcessRateLimitStore : IRateLimitStore
{
    private const int ShardCount = 32;

    private sealed class Entry
    {
        /// <summary>Tokens spent, or failures counted.</summary>
        public double Level;
        /// <summary>When the level was last brought up to date (a bucket) or the last failure (a backoff).</summary>
        public long Stamp;
        /// <summary>From when on this entry means the same as no entry.</summary>
        public long RestAt;
        /// <summary>Order of last use, for dropping the least recently used first.</summary>
        public long Used;
    }

    private sealed class Shard
    {
        public readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        public int Peak;
        /// <summary>
        /// The shard's own clock of uses, ticked under its lock: least recently used only ever compares keys of one
        /// shard, and one counter shared by every request would be a line of memory fought over by every core.
        /// </summary>
        public long Uses;
    }

    private readonly Shard[] _shards = Enumerable.Range(0, ShardCount).Select(_ => new Shard()).ToArray();
    private readonly int _perShard;
    private readonly TimeProvider _time;
    private readonly long _sweepEvery;
    private long _lastSweep;

    public InProcessRateLimitStore(int maxKeys, TimeProvider time)
    {
        _perShard = Math.Max(16, maxKeys / ShardCount);
        _time = time;
        _sweepEvery = time.TimestampFrequency * 30;
        _lastSweep = time.GetTimestamp();
    }

    /// <summary>Keys held now (for tests and /health).</summary>
    public int Count
    {
        get
        {
            var total = 0;
            foreach (var shard in _shards)
                lock (shard) total += shard.Entries.Count;
            return total;
        }
    }

    public ValueTask<LimitDecision> TryTakeAsync(string key, TokenBucketRule rule, CancellationToken ct = default)
    {
        var now = _time.GetTimestamp();
        var shard = ShardOf(key);
        LimitDecision decision;
        // Every request passes here: the bucket is worked on in place, with no delegate made per call.
        lock (shard)
        {
            var e = EntryOf(shard, key, now);
            e.Level = Math.Max(0, e.Level - Seconds(now - e.Stamp) * rule.PerSecond);
            e.Stamp = now;
            if (e.Level + 1 <= rule.Burst)
            {
                e.Level += 1;
                decision = LimitDecision.Yes;
            }
            else
            {
                decision = new(false, TimeSpan.FromSeconds((e.Level + 1 - rule.Burst) / Math.Max(rule.PerSecond, 1e-9)));
            }
            e.RestAt = now + Ticks(e.Level / Math.Max(rule.PerSecond, 1e-9));
        }
        SweepNowAndThen(now);
        return ValueTask.FromResult(decision);
    }

    public ValueTask<LimitDecision> BackoffAsync(string key, BackoffRule rule, CancellationToken ct = default)
    {
        var now = _time.GetTimestamp();
        var shard = ShardOf(key);
        lock (shard)
        {
            if (!shard.Entries.TryGetValue(key, out var e)) return ValueTask.FromResult(LimitDecision.Yes);
            var waitUntil = e.Stamp + Ticks(rule.DelayAfter(e.Level).TotalSeconds);
            return ValueTask.FromResult(waitUntil <= now ? LimitDecision.Yes : new LimitDecision(false, TimeSpan.FromSeconds(Seconds(waitUntil - now))));
        }
    }

    public ValueTask RecordFailureAsync(string key, BackoffRule rule, CancellationToken ct = default)
    {
        var now = _time.GetTimestamp();
        Update(key, now, e =>
        {
            e.Level = Forgotten(e, rule, now) + 1;
            e.Stamp = now;
            e.RestAt = now + Ticks(rule.DelayAfter(e.Level).TotalSeconds + e.Level * rule.ForgetOneEvery.TotalSeconds);
            return 0;
        });
        SweepNowAndThen(now);
        return ValueTask.CompletedTask;
    }

    /// <summary>The failures still counted: forgetting starts once the wait they set has passed, so waiting it out forgives nothing.</summary>
    private double Forgotten(Entry e, BackoffRule rule, long now)
    {
        var quiet = Seconds(now - e.Stamp) - rule.DelayAfter(e.Level).TotalSeconds;
        return quiet <= 0 ? e.Level : Math.Max(0, e.Level - quiet / Math.Max(rule.ForgetOneEvery.TotalSeconds, 1e-9));
    }

    private T Update<T>(string key, long now, Func<Entry, T> change)
    {
        var shard = ShardOf(key);
        lock (shard) return change(EntryOf(shard, key, now));
    }

    /// <summary>The key's entry, made if it has none; under the shard's lock.</summary>
    private Entry EntryOf(Shard shard, string key, long now)
    {
        if (!shard.Entries.TryGetValue(key, out var entry))
        {
            if (shard.Entries.Count >= _perShard) MakeRoom(shard, now);
            entry = new Entry { Stamp = now };
            shard.Entries[key] = entry;
            shard.Peak = Math.Max(shard.Peak, shard.Entries.Count);
        }
        entry.Used = ++shard.Uses;
        return entry;
    }

    /// <summary>A full shard drops what is at rest, then, if still nearly full, its least recently used eighth.</summary>
    private void MakeRoom(Shard shard, long now)
    {
        DropAtRest(shard, now);
        if (shard.Entries.Count < _perShard * 7 / 8) return;
        var touched = shard.Entries.Values.Select(e => e.Used).ToArray();
        Array.Sort(touched);
        var cutoff = touched[Math.Max(0, touched.Length / 8 - 1)];
        foreach (var (key, entry) in shard.Entries)
            if (entry.Used <= cutoff) shard.Entries.Remove(key);
    }

    private static void DropAtRest(Shard shard, long now)
    {
        foreach (var (key, entry) in shard.Entries)
            if (entry.RestAt <= now) shard.Entries.Remove(key);
        // A table that held a flood gives its memory back once the flood is over.
        if (shard.Entries.Count < shard.Peak / 4)
        {
            shard.Entries.TrimExcess();
            shard.Peak = shard.Entries.Count;
        }
    }

    private void SweepNowAndThen(long now)
    {
        var last = Interlocked.Read(ref _lastSweep);
        if (now - last < _sweepEvery || Interlocked.CompareExchange(ref _lastSweep, now, last) != last) return;
        foreach (var shard in _shards)
            lock (shard) DropAtRest(shard, now);
    }

    private Shard ShardOf(string key) => _shards[(uint)StringComparer.Ordinal.GetHashCode(key) % ShardCount];

    private double Seconds(long ticks) => ticks / (double)_time.TimestampFrequency;

    private long Ticks(double seconds) => (long)Math.Min(seconds * _time.TimestampFrequency, long.MaxValue / 4.0);
}
