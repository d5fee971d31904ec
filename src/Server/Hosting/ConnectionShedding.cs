using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace Yumlira.Server.Hosting;

/// <summary>
/// Every open connection and what it is doing, so that near the cap the server can close the ones doing
/// nothing to admit new ones, as mature web servers do: first those silent longest, whether they never sent
/// a whole request header or sit idle between requests; never one in a request. Near the cap those silent a
/// few seconds go; at the cap a newcomer takes the place of the one silent longest. A host that fills the cap
/// with idle connections then keeps each only for moments, and everyone else still gets in.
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
        public bool Gone;
    }

    private readonly ConcurrentDictionary<string, Tracked> _open = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly long _grace;
    private readonly long _max;
    private readonly SemaphoreSlim _passGate = new(1, 1);
    private bool _lastLookFoundNone;
    private readonly long _atCapSilence;
    private readonly ConcurrentQueue<Tracked> _nextVictims = new();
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
        _atCapSilence = Math.Min(_grace, time.TimestampFrequency / 2);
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
        bool wasShed;
        lock (tracked)
        {
            tracked.Gone = true;
            wasShed = tracked.Shed;
        }
        if (wasShed) Interlocked.Decrement(ref _shedding);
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
    /// A newcomer at the cap: a silent connection goes in its place, the one silent longest of those lined up by
    /// the last look over the table, which lines up every one that may go so that the next look is thousands of
    /// newcomers away. At the cap a connection silent for half a second may go (the attacker who fills the cap
    /// keeps reconnecting, so none of his is ever older than a few seconds). False when none may go.
    /// </summary>
    public async ValueTask<bool> MakeRoomAsync()
    {
        for (var look = 0; look < 2; look++)
        {
            if (TakeQueued()) return true;
            await _passGate.WaitAsync();
            try
            {
                if (!_nextVictims.IsEmpty) continue; // lined up by another newcomer meanwhile
                var now = _time.GetTimestamp();
                // A look that found nothing is not repeated for each newcomer of the next 50 ms.
                if (_lastLookFoundNone && now - _lastPass < _time.TimestampFrequency / 20) return false;
                _lastPass = now;
                var candidates = Candidates(now, _atCapSilence);
                _lastLookFoundNone = candidates.Count == 0;
                foreach (var candidate in candidates) _nextVictims.Enqueue(candidate);
            }
            finally
            {
                _passGate.Release();
            }
        }
        return TakeQueued();
    }

    /// <summary>Near the cap: closes those silent for the grace, longest first, until the count is back at the target share.</summary>
    public int ShedPass(long open)
    {
        if (!_passGate.Wait(0)) return 0;
        try
        {
            var wanted = (int)Math.Max(0, open - Leaving - (long)(_max * TargetShare));
            if (wanted == 0) return 0;
            var candidates = Candidates(_time.GetTimestamp(), _grace);
            var shed = Math.Min(wanted, candidates.Count);
            for (var i = 0; i < shed; i++) Shed(candidates[i]);
            return shed;
        }
        finally
        {
            _passGate.Release();
        }
    }

    /// <summary>Away from the cap nobody waits for a place: the lined-up connections, many long closed, are let go.</summary>
    public void ForgetLinedUp()
    {
        if (!_nextVictims.IsEmpty) _nextVictims.Clear();
    }

    private bool TakeQueued()
    {
        var now = _time.GetTimestamp();
        while (_nextVictims.TryDequeue(out var queued))
            if (MayGo(queued, now, _atCapSilence) && Shed(queued)) return true;
        return false;
    }

    private List<Tracked> Candidates(long now, long silence) =>
        _open.Values.Where(t => MayGo(t, now, silence)).OrderBy(t => Volatile.Read(ref t.IdleSince)).ToList();

    private static bool MayGo(Tracked t, long now, long silence) =>
        !t.Shed && !t.Gone && Volatile.Read(ref t.ActiveRequests) == 0 && now - Volatile.Read(ref t.IdleSince) >= silence;

    private bool Shed(Tracked victim)
    {
        lock (victim)
        {
            if (victim.Shed || victim.Gone) return false;
            victim.Shed = true;
        }
        Interlocked.Increment(ref _shedding);
        Interlocked.Increment(ref _shedTotal);
        _counts.Add(Protocol.RefusalReason.ClosedToMakeRoom);
        victim.Connection.Abort(new ConnectionAbortedException("Closed to make room for new connections."));
        return true;
    }
}
