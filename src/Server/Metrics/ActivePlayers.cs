using System.Collections.Concurrent;

namespace Yumlira.Server.Metrics;

/// <summary>Devices seen lately, kept in memory only, for the active players gauge; never written anywhere.</summary>
public sealed class ActivePlayers(TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, long> _lastSeen = new();

    public void Seen(string deviceId)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        // A device plays many requests a second: only the first of each second writes (and takes a lock).
        if (_lastSeen.TryGetValue(deviceId, out var at) && at >= now) return;
        _lastSeen[deviceId] = now;
    }

    /// <summary>Distinct devices within the window; forgets the older ones as it counts.</summary>
    public int Count()
    {
        var since = time.GetUtcNow().ToUnixTimeSeconds() - (long)Window.TotalSeconds;
        foreach (var (device, at) in _lastSeen)
            if (at < since) _lastSeen.TryRemove(new KeyValuePair<string, long>(device, at));
        return _lastSeen.Count;
    }
}
