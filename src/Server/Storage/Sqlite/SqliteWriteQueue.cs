using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// The one writer of the SQLite file. Change sets queue up here and are written in batches, the whole batch in
/// one transaction with the statements kept prepared, no savepoint per change set. When one change set of a batch is
/// refused, the transaction is rolled back, the change sets before it are written again together and it then leads
/// the next transaction, so only a change set refused on its own account is refused. The ledger rows of the whole
/// transaction go last, many to a statement (a ledger row never refuses a change set). A caller hears back only after
/// its transaction committed. Checkpoints run on a side connection, so copying the WAL back into the database never
/// stalls the writer. Between batches the writer also files the ledger's newest rows by player (<see cref="SqliteLedgerRollup"/>).
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private sealed record Pending(ChangeSet Changes, TaskCompletionSource<CommitOutcome> Done);

    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteSession _writer;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly TimeProvider _time;
    private readonly Task _loop;
    private readonly SqliteWalLimit _walLimit = new();
    private readonly StorageMetrics? _metrics;
    private readonly List<(long PlayerId, LedgerEntry Entry)> _ledger = new();
    private readonly SqliteLedgerRollup _rollup;
    private readonly Dictionary<int, RawStatement> _ledgerInserts = new();

    public SqliteWriteQueue(SqliteSession writer, SqliteCheckpointer checkpointer, TimeProvider time, StorageMetrics? metrics = null)
    {
        _metrics = metrics;
        _rollup = new SqliteLedgerRollup(writer.Connection);
        _writer = writer;
        _checkpointer = checkpointer;
        _time = time;
        _loop = Task.Run(RunAsync);
    }

    public Task<CommitOutcome> EnqueueAsync(ChangeSet changes, CancellationToken ct)
    {
        var pending = new Pending(changes, new TaskCompletionSource<CommitOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        _metrics?.Queued();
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
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            lock (_writer)
            {
                var now = _time.GetUtcNow().ToUnixTimeSeconds();
                var (start, end) = (0, batch.Count);
                while (start < batch.Count)
                {
                    var refused = WriteTogether(batch, start, end, now);
                    if (refused < 0)
                    {
                        Array.Fill(outcomes, CommitOutcome.Committed, start, end - start);
                        (start, end) = (end, batch.Count);
                    }
                    else if (refused == start)
                    {
                        // Refused at the head of a fresh transaction: refused on its own account.
                        outcomes[start] = CommitOutcome.Conflict;
                        (start, end) = (start + 1, batch.Count);
                    }
                    else end = refused; // the ones before it go first, together; it then leads the next transaction
                }
            }
        }
        catch (Exception error)
        {
            _metrics?.Written(batch.Count, System.Diagnostics.Stopwatch.GetElapsedTime(started));
            foreach (var pending in batch) pending.Done.TrySetException(error);
            return;
        }
        _metrics?.Written(batch.Count, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
        _checkpointer.Written();
        lock (_writer)
        {
            _walLimit.AfterBatch(_writer.Connection, _checkpointer);
            FileLedger();
        }
    }

    /// <summary>Writes batch[from..to) in one transaction; on a refusal rolls it all back and says which one (else -1).</summary>
    private int WriteTogether(List<Pending> batch, int from, int to, long now)
    {
        using var tx = _writer.Connection.BeginTransaction();
        _writer.Transaction = tx;
        try
        {
            _ledger.Clear();
            for (var i = from; i < to; i++)
            {
                if (Apply(batch[i].Changes, now) != CommitOutcome.Committed)
                {
                    tx.Rollback();
                    return i;
                }
                LedgerRows.Collect(batch[i].Changes, _ledger);
            }
            WriteLedger(now);
            _rollup.Inserted(_ledger);
            tx.Commit();
            _rollup.Committed();
            return -1;
        }
        finally
        {
            _writer.Transaction = null;
        }
    }

    /// <summary>The transaction's ledger rows, as many to a statement as fit, bound value by value.</summary>
    private void WriteLedger(long now)
    {
        for (var start = 0; start < _ledger.Count; start += LedgerRows.MaxRowsPerStatement)
        {
            var count = Math.Min(LedgerRows.MaxRowsPerStatement, _ledger.Count - start);
            if (!_ledgerInserts.TryGetValue(count, out var insert))
            {
                var (sql, parameters) = LedgerRows.Statement(count);
                _ledgerInserts[count] = insert = RawStatement.Prepare(_writer.Connection, sql, parameters);
            }
            insert.Bind(0, now);
            for (var i = 0; i < count; i++)
            {
                var (playerId, entry) = _ledger[start + i];
                insert.Bind(1 + 4 * i, playerId);
                insert.Bind(2 + 4 * i, entry.Currency);
                insert.Bind(3 + 4 * i, entry.Delta);
                insert.Bind(4 + 4 * i, entry.Reason);
            }
            insert.Run();
        }
    }

    /// <summary>
    /// Filing the ledger is the writer's work too, a small step after each batch. A failure leaves the rows unfiled
    /// (they are still read from the tail) and the next batch tries again.
    /// </summary>
    private void FileLedger()
    {
        try
        {
            _rollup.Step();
        }
        catch (SqliteException)
        {
        }
    }

    private CommitOutcome Apply(ChangeSet changes, long now)
    {
        var outcome = ChangeSetWriter.ApplyAsync(_writer, changes, now, CancellationToken.None, withLedger: false);
        return outcome.IsCompleted ? outcome.Result : throw new InvalidOperationException("SQLite writes complete at once");
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _checkpointer.Dispose();
        _rollup.Dispose();
        foreach (var insert in _ledgerInserts.Values) insert.Dispose();
        _writer.Dispose(); // its statements first, then its connection
    }
}
