using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Hosting;

/// <summary>
/// Connection limits, below the process's file descriptor limit so a flood is refused instead of running the
/// process out of descriptors, and per client address so one host cannot take the whole allowance from everyone
/// else (trusted proxies carry many players and are not capped; an IPv6 host is its /64, a setting). Near the cap
/// the connections silent longest are closed to admit new ones (<see cref="ConnectionShedding"/>). Refused
/// connections are closed at once, counted in /health and summed up in one log line a minute; Kestrel's own cap
/// stands just above as a backstop.
/// </summary>
internal sealed class ConnectionLimits : IDisposable
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();
    private readonly int _perAddress;
    private readonly HashSet<IPAddress> _exempt;
    private readonly RefusalCounter _refusals;
    private readonly int _ipv6Prefix;
    private readonly Timer _sweep;
    private long _openTotal;
    private Timer? _summary;

    public ConnectionLimits(GameServerOptions options, RefusalCounter refusals)
    {
        _perAddress = options.MaxConnectionsPerAddress;
        _exempt = options.TrustedProxyAddresses().Select(Normal).ToHashSet();
        _refusals = refusals;
        MaxConnections = options.MaxConnections > 0 ? options.MaxConnections : DefaultMaxConnections(DescriptorLimit());
        _ipv6Prefix = options.AddressPrefixLengthIPv6;
        Shedding = new ConnectionShedding(MaxConnections, TimeSpan.FromSeconds(options.IdleSecondsUnderPressure), options.TimeProvider, refusals);
        // Near the cap, silent connections go a few times a second, before newcomers even find it full. The look
        // runs only while the connections come near enough for it to matter: a server far below its cap (the game's
        // built-in one always) has no timer waking it four times a second.
        _sweep = new Timer(_ => Sweep(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private static readonly TimeSpan SweepPeriod = TimeSpan.FromMilliseconds(250);
    private int _sweeping;

    /// <summary>Half the level at which shedding begins: from there on the table is looked over.</summary>
    private long SweepFrom => Math.Max(1, MaxConnections / 2);

    private void StartSweeping()
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 0) _sweep.Change(SweepPeriod, SweepPeriod);
    }

    private void Sweep()
    {
        var open = Interlocked.Read(ref _openTotal);
        if (Shedding.UnderPressure(open))
        {
            Shedding.ShedPass(open);
            return;
        }
        Shedding.ForgetLinedUp();
        if (open >= SweepFrom) return;
        _sweep.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Volatile.Write(ref _sweeping, 0);
        // A connection that came meanwhile may have found the sweep still running and not started it.
        if (Interlocked.Read(ref _openTotal) >= SweepFrom) StartSweeping();
    }

    public long MaxConnections { get; }

    /// <summary>
    /// Connections closed to make room are still open for a moment while they unwind: the newcomers that took their
    /// places may stand that far above the cap, and Kestrel's own cap stands above that as the backstop.
    /// </summary>
    private long Unwinding => Math.Max(64, MaxConnections / 10);

    public ConnectionShedding Shedding { get; }

    public void Apply(KestrelServerOptions kestrel)
    {
        kestrel.Limits.MaxConcurrentConnections = MaxConnections + Unwinding + 64;
        kestrel.Limits.MaxConcurrentUpgradedConnections = MaxConnections + Unwinding + 64;
        kestrel.ConfigureEndpointDefaults(listen => listen.Use(Limit));
    }

    /// <summary>One warning a minute at most while connections are being refused, instead of one per connection.</summary>
    public void LogRefusalsTo(ILogger log)
    {
        long full = 0, perAddress = 0, shed = 0;
        _summary = new Timer(_ =>
        {
            var nowShed = Shedding.ShedTotal;
            if (nowShed > shed)
                log.LogWarning("Closed {Count} silent connections in the last minute to make room near the cap of {Max}", nowShed - shed, MaxConnections);
            shed = nowShed;
            var (nowFull, nowPerAddress) = (_refusals[RefusalReason.ServerFull], _refusals[RefusalReason.TooManyConnections]);
            if (nowFull > full)
                log.LogWarning("Refused {Count} connections in the last minute: the server holds its most, {Max}", nowFull - full, MaxConnections);
            if (nowPerAddress > perAddress)
                log.LogWarning("Refused {Count} connections in the last minute from addresses holding {PerAddress} already",
                    nowPerAddress - perAddress, _perAddress);
            (full, perAddress) = (nowFull, nowPerAddress);
        }, null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    public void Dispose()
    {
        _summary?.Dispose();
        _sweep.Dispose();
    }

    /// <summary>Four fifths of the descriptor limit, leaving the rest for the database, content files and the runtime.</summary>
    internal static long DefaultMaxConnections(long descriptorLimit) =>
        descriptorLimit > 0 ? Math.Max(64, descriptorLimit * 4 / 5) : 10_000;

    /// <summary>The soft limit on open files of this process, from /proc on Linux; 0 where it cannot be read.</summary>
    internal static long DescriptorLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, out var value) ? value : 0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    private ConnectionDelegate Limit(ConnectionDelegate next) => async connection =>
    {
        var open = Interlocked.Increment(ref _openTotal);
        if (open >= SweepFrom) StartSweeping();
        // At the cap a newcomer is let in in place of a silent connection; only when none may go is it refused.
        if (open > MaxConnections + Unwinding || (open - Shedding.Leaving > MaxConnections && !await Shedding.MakeRoomAsync()))
        {
            Interlocked.Decrement(ref _openTotal);
            _refusals.Add(RefusalReason.ServerFull);
            return;
        }
        var tracked = Shedding.Opened(connection);
        try
        {
            await PerAddress(next, connection);
        }
        finally
        {
            Shedding.Closed(tracked);
            Interlocked.Decrement(ref _openTotal);
        }
    };

    private async Task PerAddress(ConnectionDelegate next, ConnectionContext connection)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address is { } known ? Normal(known) : null;
        if (_perAddress <= 0 || remote is null || _exempt.Contains(remote))
        {
            await next(connection);
            return;
        }
        var address = Limits.ClientAddress.Host(remote, _ipv6Prefix);
        if (_open.AddOrUpdate(address, 1, (_, n) => n + 1) > _perAddress)
        {
            Leave(address);
            _refusals.Add(RefusalReason.TooManyConnections);
            return; // closing without a word: the flood gets nothing to read
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    }

    private void Leave(IPAddress address)
    {
        if (_open.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0) _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
