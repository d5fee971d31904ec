using Microsoft.Data.Sqlite;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Sqlite;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>The SQLite write-ahead log stays bounded under a stream of writes while readers are always busy beside it.</summary>
public class WalLimitTests
{
    [Fact]
    public async Task The_log_is_emptied_between_batches_once_it_passes_its_threshold()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        await using var store = new SqliteGameStore(storage.Path_, TimeProvider.System);
        await store.MigrateAsync(CancellationToken.None);
        var ids = new long[32];
        for (var i = 0; i < ids.Length; i++)
        {
            var create = new ChangeSet { Created = new NewPlayer("wal-test-" + i, "{}") };
            await store.CommitAsync(create, CancellationToken.None);
            ids[i] = create.CreatedPlayerId;
        }

        // About 100 MB of log written in a few seconds by 32 writers.
        var padding = new string('x', 2 * 1024);
        long largest = 0;
        using var stop = new CancellationTokenSource();
        // Two readers in relay, each holding its snapshot a moment and starting before the other ends, as a busy
        // server's readers do: there is never a moment without a reader for the log to restart on its own.
        var readers = Enumerable.Range(0, 2).Select(r => Task.Run(async () =>
        {
            await Task.Delay(10 * r);
            await using var db = new SqliteConnection($"Data Source={storage.Path_};Pooling=false");
            db.Open();
            while (!stop.IsCancellationRequested)
            {
                using var tx = db.BeginTransaction(deferred: true);
                using (var read = db.CreateCommand())
                {
                    read.Transaction = tx;
                    read.CommandText = "SELECT COUNT(*) FROM players;";
                    read.ExecuteScalar();
                }
                await Task.Delay(20);
                tx.Commit();
            }
        })).ToList();
        var writers = Enumerable.Range(0, ids.Length).Select(w => Task.Run(async () =>
        {
            for (var version = 1; version <= 800; version++)
            {
                var changes = new ChangeSet();
                changes.Updates.Add(new PlayerUpdate(ids[w], version, "", "{\"pad\":\"" + version + padding + "\"}"));
                Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(changes, CancellationToken.None));
                var wal = new FileInfo(storage.Path_ + "-wal");
                if (wal.Exists) Interlocked.Exchange(ref largest, Math.Max(Interlocked.Read(ref largest), wal.Length));
            }
        })).ToList();
        await Task.WhenAll(writers);
        stop.Cancel();
        await Task.WhenAll(readers);
        // The threshold is 32 MB: at most a few batches or a busy moment past it.
        Assert.True(largest > 0 && largest < 48L * 1024 * 1024, $"largest log {largest / 1048576.0:0.0} MB");
    }
}
