using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// The one writer of the SQLite file. Change sets queue up here and are written in batches: each in its
/// own savepoint, so a conflicting one is rolled back alone, and the whole batch in one transaction.
/// A caller hears back only after that transaction committed. Checkpoints run on a side connection, so
/// copying the WAL back into the database never stalls the writer.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private sealed record Pending(ChangeSet Changes, TaskCompletionSource<CommitOutcome> Done);

    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _writer;
    private readonly SqliteConnection _checkpointer;
    private readonly TimeProvider _time;
    private readonly Task _loop;
    private readonly Timer _checkpointTimer;
    private int _pagesSinceCheckpoint;
    private readonly SqliteWalLimit _walLimit = new();

    public SqliteWriteQueue(SqliteConnection writer, SqliteConnection checkpointer, TimeProvider time)
    {
        _writer = writer;
        _checkpointer = checkpointer;
        _time = time;
        _loop = Task.Run(RunAsync);
        _checkpointTimer = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public Task<CommitOutcome> EnqueueAsync(ChangeSet changes, CancellationToken ct)
    {
        var pending = new Pending(changes, new TaskCompletionSource<CommitOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        return pending.Done.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next)) batch.Add(next);
            if (batch.Count == 0) continue;
            WriteBatch(batch);
        }
    }

    private void WriteBatch(List<Pending> batch)
    {
        var outcomes = new CommitOutcome[batch.Count];
        try
        {
            lock (_writer)
            {
                using var tx = _writer.BeginTransaction();
                var now = _time.GetUtcNow().ToUnixTimeSeconds();
                for (var i = 0; i < batch.Count; i++)
                {
                    tx.Save("one");
                    outcomes[i] = SqliteChangeWriter.Apply(_writer, tx, batch[i].Changes, now);
                    if (outcomes[i] == CommitOutcome.Committed) tx.Release("one");
                    else
                    {
                        tx.Rollback("one");
                        tx.Release("one");
                    }
                }
                tx.Commit();
                Interlocked.Add(ref _pagesSinceCheckpoint, batch.Count);
            }
        }
        catch (Exception error)
        {
            foreach (var pending in batch) pending.Done.TrySetException(error);
            return;
        }
        for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
        lock (_writer) _walLimit.AfterBatch(_writer);
    }

    /// <summary>A passive checkpoint copies what no reader still needs; it never waits for, or blocks, the writer.</summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _pagesSinceCheckpoint, 0) == 0) return;
        try
        {
            lock (_checkpointer)
            {
                using var command = _checkpointer.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                command.ExecuteNonQuery();
            }
        }
        catch (SqliteException)
        {
            // A busy checkpoint simply waits for the next tick.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        await _checkpointTimer.DisposeAsync();
        lock (_checkpointer) Checkpoint();
    }
}
