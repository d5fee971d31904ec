using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Runtime.CompilerServices;
using Yumlira.Server.Protocol;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Metrics;

/// <summary>
/// The game's own measurements beside the HTTP and runtime ones: requests and refusals per endpoint, players
/// created and active, the economy from the ledger writes, and the SQLite writer's queue. One set per server.
/// </summary>
public sealed class GameMetrics : IDisposable
{
    public const string MeterName = "Yumlira.Server";

    /// <summary>The purses the economy counters follow; stocks of single ingredients and recipes would make a series each.</summary>
    private static readonly HashSet<string> Purses = ["coins", "diamonds", "energy"];

    private readonly Meter _meter = new(MeterName);
    /// <summary>Requests answered per endpoint, counted in place and read at each scrape: every request passes here.</summary>
    private readonly ConcurrentDictionary<string, StrongBox<long>> _answered = new(StringComparer.Ordinal);
    private readonly Counter<long> _refusals;
    private readonly Counter<long> _playersCreated;
    private readonly Counter<long> _credited;
    private readonly Counter<long> _spent;

    public GameMetrics(ActivePlayers active, MetricHistory history)
    {
        Active = active;
        History = history;
        _meter.CreateObservableCounter("yumlira.requests", AnsweredCounts, description: "Requests answered, by endpoint");
        _refusals = _meter.CreateCounter<long>("yumlira.refusals", description: "Requests refused before any game rule ran, by endpoint and reason");
        _playersCreated = _meter.CreateCounter<long>("yumlira.players.created", description: "New players");
        _meter.CreateObservableGauge("yumlira.players.active", () => (long)active.Count(),
            description: "Distinct devices that sent a game request in the last 5 minutes");
        _credited = _meter.CreateCounter<long>("yumlira.economy.credited", description: "Coins, diamonds and energy given to players, by reason");
        _spent = _meter.CreateCounter<long>("yumlira.economy.spent", description: "Coins, diamonds and energy taken from players, by reason");
        Storage = new StorageMetrics(_meter);
    }

    public ActivePlayers Active { get; }
    public MetricHistory History { get; }
    public StorageMetrics Storage { get; }

    /// <summary>The connection limits count what they close without a request: read from their counter at each scrape.</summary>
    public void ObserveConnectionRefusals(RefusalCounter refusals)
    {
        _meter.CreateObservableCounter("yumlira.connections.refused", () => new[]
        {
            Reason(refusals, RefusalReason.TooManyConnections),
            Reason(refusals, RefusalReason.ServerFull),
        }, description: "Connections closed at once by the connection limits, by reason");
        _meter.CreateObservableCounter("yumlira.connections.shed", () => refusals[RefusalReason.ClosedToMakeRoom],
            description: "Silent connections closed near the connection cap to make room for new ones");
    }

    public void Answered(string endpoint, string? refusal)
    {
        if (!_answered.TryGetValue(endpoint, out var count)) count = _answered.GetOrAdd(endpoint, _ => new StrongBox<long>());
        Interlocked.Increment(ref count.Value);
        History.Add(0, 1);
        if (refusal == null) return;
        History.Add(1, 1);
        _refusals.Add(1, new KeyValuePair<string, object?>("endpoint", endpoint), new KeyValuePair<string, object?>("reason", refusal));
    }

    /// <summary>What a committed change set did to the economy: counted once it is written, never for a refused one.</summary>
    public void Committed(ChangeSet changes)
    {
        if (changes.Created != null)
        {
            _playersCreated.Add(1);
            History.Add(2, 1);
        }
        foreach (var entry in changes.Ledger)
        {
            if (!Purses.Contains(entry.Currency) || entry.Delta == 0) continue;
            var tags = new TagList { { "currency", entry.Currency }, { "reason", entry.Reason } };
            if (entry.Delta > 0) _credited.Add(entry.Delta, tags);
            else _spent.Add(-entry.Delta, tags);
            if (entry.Currency == "coins") History.Add(entry.Delta > 0 ? 3 : 4, Math.Abs(entry.Delta));
        }
    }

    private IEnumerable<Measurement<long>> AnsweredCounts() =>
        _answered.Select(e => new Measurement<long>(Interlocked.Read(ref e.Value.Value), new KeyValuePair<string, object?>("endpoint", e.Key)));

    private static Measurement<long> Reason(RefusalCounter refusals, RefusalReason reason) =>
        new(refusals[reason], new KeyValuePair<string, object?>("reason", RefusalCounter.ToName(reason)));

    public void Dispose() => _meter.Dispose();
}
