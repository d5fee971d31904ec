using System.Collections.Concurrent;

namespace Yumlira.Server.Metrics;

/// <summary>Devices seen lately, kept in memory only, for the active players gauge; never written anywhere.</summary>
public sealed class ActivePlayers(TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, long> _lastSeen = new();

    public void Seen(string deviceId) => _lastSeen[deviceId] = time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Distinct devices within the window; forgets the older ones as it counts.</summary>
    public int Count()
    {
        var since = time.GetUtcNow().ToUnixTimeSeconds() - (long)Window.TotalSeconds;
        foreach (var (device, at) in _lastSeen)
            if (at < since) _lastSeen.TryRemove(new KeyValuePair<string, long>(device, at));
        return _lastSeen.Count;
    }
}
