using Yumlira.Server.Storage;

namespace Yumlira.Server.Players;

/// <summary>The storage was too contended to finish a request; nothing of it was written.</summary>
public sealed class StorageBusyException : Exception
{
    public StorageBusyException() : base("The request kept meeting newer data and was given up.") { }
}

/// <summary>
/// Runs a request's work until it commits. Requests of one device take turns on a striped lock, so a
/// burst of identical purchases queues up in this process instead of retrying; the version check of
/// the commit still guards players reached from elsewhere and other server instances. A transaction the engine
/// undid for a serialisation failure or a deadlock runs again whole, a bounded number of times.
/// </summary>
public sealed class RequestRunner
{
    private const int MaxAttempts = 64;
    private readonly IGameStore _store;
    private readonly PlayerCache _cache;
    private readonly SemaphoreSlim[] _stripes = Enumerable.Range(0, 1024).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    /// <param name="playersInMemory">Players held decoded in memory at most (see <see cref="PlayerCache"/>).</param>
    public RequestRunner(IGameStore store, int playersInMemory = DefaultPlayersInMemory)
    {
        _store = store;
        _cache = new PlayerCache(playersInMemory);
    }

    public const int DefaultPlayersInMemory = 131_072;

    /// <summary>The players held in memory; told when devices are taken off their player elsewhere.</summary>
    public PlayerCache Players => _cache;

    /// <summary>Runs the work, in turn with the other requests of the same lock key (none: no turn taken, for work that only reads).</summary>
    public Task<T> RunAsync<T>(string? lockKey, Func<UnitOfWork, Task<T>> work, CancellationToken ct) =>
        RunValueAsync(lockKey, unit => new ValueTask<T>(work(unit)), ct).AsTask();

    /// <summary>The same, for the game's requests: one answered from memory completes at once, with no task object made.</summary>
    public async ValueTask<T> RunValueAsync<T>(string? lockKey, Func<UnitOfWork, ValueTask<T>> work, CancellationToken ct)
    {
        SemaphoreSlim? stripe = null;
        if (lockKey != null)
        {
            stripe = _stripes[(int)((uint)StringComparer.Ordinal.GetHashCode(lockKey) % (uint)_stripes.Length)];
            await stripe.WaitAsync(ct);
        }
        StoreTurn turn = default;
        try
        {
            // After the device's turn, so a request never holds a place of the store while it waits for its device.
            turn = await _store.TakeTurnAsync(ct);
            var failedRuns = 0;
            for (var attempt = 0; attempt < MaxAttempts; attempt++)
            {
                var unit = new UnitOfWork(_store, _cache, ct);
                try
                {
                    var result = await work(unit);
                    if (await unit.CommitAsync() == CommitOutcome.Committed) return result;
                }
                catch (Exception e) when (SerializationFailures.IsRetryable(e))
                {
                    // The engine undid the whole transaction: read everything again and run the rule again.
                    if (++failedRuns >= SerializationFailures.MaxRuns) throw new StorageBusyException();
                    await Task.Delay(SerializationFailures.PauseBefore(failedRuns), ct);
                    continue;
                }
                if (attempt > 2) await Task.Delay(Random.Shared.Next(1, 4 + attempt), ct);
            }
            throw new StorageBusyException();
        }
        finally
        {
            turn.Dispose();
            stripe?.Release();
        }
    }
}
