namespace Yumlira.Server.Social;

/// <summary>
/// Password hashing (and strength estimation) with bounded parallelism: a few at once and a short queue, so a
/// burst of sign-ups cannot take every thread and processor from the game's requests. Past the queue the
/// caller is told to come back later instead of waiting.
/// </summary>
public sealed class PasswordWork
{
    private readonly SemaphoreSlim _turns;
    private readonly int _admitted;
    private int _inside;

    public PasswordWork(int parallelism, int queue)
    {
        var running = parallelism > 0 ? parallelism : Math.Max(1, Environment.ProcessorCount / 4);
        _turns = new SemaphoreSlim(running, running);
        _admitted = running + queue;
    }

    /// <summary>Runs the work in its turn; false (and nothing run) when too many are waiting already.</summary>
    public Task<(bool Ran, T Result)> TryRunAsync<T>(Func<T> work, CancellationToken ct) =>
        TryRunAsync(() => ValueTask.FromResult(work()), ct);

    /// <summary>The same, for work that first asks something of its own (an allowance) once its turn came.</summary>
    public async Task<(bool Ran, T Result)> TryRunAsync<T>(Func<ValueTask<T>> work, CancellationToken ct)
    {
        if (Interlocked.Increment(ref _inside) > _admitted)
        {
            Interlocked.Decrement(ref _inside);
            return (false, default!);
        }
        try
        {
            await _turns.WaitAsync(ct);
            try
            {
                return (true, await work());
            }
            finally
            {
                _turns.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }
}
