using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace Yumlira.Server.Hosting;

/// <summary>
/// Every open connection and what it is doing, so that near the cap the server can close the ones doing
/// nothing to admit new ones, as mature web servers do: first those silent longest, whether they never sent
/// a whole request header or sit idle between requests, once silent for a few seconds; never one in a request.
/// A host that fills the cap with idle connections then only keeps each for those few seconds.
/// </summary>
internal sealed class ConnectionShedding
{
    /// <summary>Near the cap from this share of it; a shedding pass brings the count down to the lower share.</summary>
    private const double PressureShare = 0.9, TargetShare = 0.8;

    internal sealed class Tracked(ConnectionContext connection, long openedAt)
    {
        public ConnectionContext Connection { get; } = connection;
        public long OpenedAt { get; } = openedAt;
        public int ActiveRequests;
        public long IdleSince = openedAt;
        public bool Shed;
    }

    private readonly ConcurrentDictionary<string, Tracked> _open = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly long _grace;
    private readonly long _max;
    private readonly object _passGate = new();
    private long _lastPass = long.MinValue / 2;
    private long _shedding;
    private long _shedTotal;

    private readonly Protocol.RefusalCounter _counts;

    public ConnectionShedding(long maxConnections, TimeSpan idleUnderPressure, TimeProvider time, Protocol.RefusalCounter counts)
    {
        _counts = counts;
        _max = maxConnections;
        _time = time;
        _grace = (long)(idleUnderPressure.TotalSeconds * time.TimestampFrequency);
    }

    /// <summary>Connections closed so far to make room.</summary>
    public long ShedTotal => Interlocked.Read(ref _shedTotal);

    /// <summary>Aborted to make room but not yet gone: they no longer count against the cap.</summary>
    public long Leaving => Interlocked.Read(ref _shedding);

    public Tracked Opened(ConnectionContext connection)
    {
        var tracked = new Tracked(connection, _time.GetTimestamp());
        _open[connection.ConnectionId] = tracked;
        return tracked;
    }

    public void Closed(Tracked tracked)
    {
        _open.TryRemove(new KeyValuePair<string, Tracked>(tracked.Connection.ConnectionId, tracked));
        if (tracked.Shed) Interlocked.Decrement(ref _shedding);
    }

    public void RequestStarted(string connectionId)
    {
        if (_open.TryGetValue(connectionId, out var tracked)) Interlocked.Increment(ref tracked.ActiveRequests);
    }

    public void RequestEnded(string connectionId)
    {
        if (!_open.TryGetValue(connectionId, out var tracked)) return;
        Volatile.Write(ref tracked.IdleSince, _time.GetTimestamp());
        Interlocked.Decrement(ref tracked.ActiveRequests);
    }

    public bool UnderPressure(long open) => open - Leaving >= _max * PressureShare;

    /// <summary>
    /// Closes the connections silent longest until the count is back at the target share of the cap; with
    /// <paramref name="atLeastOne"/> (a newcomer at the cap) at least one if any may go. Answers how many went.
    /// Passes run one at a time and at most every 50 ms: a flood of newcomers does not scan the table for each.
    /// </summary>
    public int ShedPass(long open, bool atLeastOne)
    {
        var now = _time.GetTimestamp();
        if (!Monitor.TryEnter(_passGate)) return 0;
        try
        {
            if (atLeastOne && now - Interlocked.Read(ref _lastPass) < _time.TimestampFrequency / 20) return 0;
            Interlocked.Exchange(ref _lastPass, now);
            var wanted = (int)Math.Max(atLeastOne ? 1 : 0, open - Leaving - (long)(_max * TargetShare));
            if (wanted <= 0) return 0;
            var victims = _open.Values
                .Where(t => !t.Shed && Volatile.Read(ref t.ActiveRequests) == 0 && now - Volatile.Read(ref t.IdleSince) >= _grace)
                .OrderBy(t => Volatile.Read(ref t.IdleSince))
                .Take(wanted)
                .ToList();
            foreach (var victim in victims)
            {
                victim.Shed = true;
                Interlocked.Increment(ref _shedding);
                Interlocked.Increment(ref _shedTotal);
                _counts.Add(Protocol.RefusalReason.ClosedToMakeRoom);
                victim.Connection.Abort(new ConnectionAbortedException("Closed to make room for new connections."));
            }
            return victims.Count;
        }
        finally
        {
            Monitor.Exit(_passGate);
        }
    }
}
