using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Floors;

/// <summary>
/// What SQLite itself does for the game's write: a player row rewritten with its version check, on a fresh
/// file with the server's settings (WAL, synchronous=NORMAL, checkpoints on a side connection so the writer never
/// stops for them), by one writer connection running one prepared UPDATE for every queued change and committing
/// each batch once. Nothing of the game's code takes part.
/// </summary>
public static class SqliteWriteFloor
{
    private sealed record Pending(long Id, long Version, string State, TaskCompletionSource<int> Done);

    public static async Task<LatencyStats> MeasureAsync(string path, string stateJson, int workers, TimeSpan warmUp, TimeSpan duration)
    {
        await using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Execute(db, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;");
        await using var side = new SqliteConnection(db.ConnectionString);
        side.Open();
        await using var checkpoints = new Timer(_ =>
        {
            lock (side)
                try
                {
                    Execute(side, "PRAGMA wal_checkpoint(PASSIVE);");
                }
                catch (SqliteException)
                {
                    // busy: the next tick takes it
                }
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        Execute(db, "CREATE TABLE players (id INTEGER PRIMARY KEY, version INTEGER NOT NULL, fb_id TEXT NULL UNIQUE, state TEXT NOT NULL, updated_at INTEGER NOT NULL);");
        using (var tx = db.BeginTransaction())
        {
            for (var w = 0; w < workers; w++) Execute(db, $"INSERT INTO players VALUES ({w + 1}, 1, NULL, '{stateJson.Replace("'", "''")}', 0);", tx);
            tx.Commit();
        }

        using var update = db.CreateCommand();
        update.CommandText = "UPDATE players SET state = $s, fb_id = $f, version = version + 1, updated_at = $n WHERE id = $i AND version = $v;";
        var (s, f, n, i, v) = (update.Parameters.Add("$s", SqliteType.Text), update.Parameters.Add("$f", SqliteType.Text),
            update.Parameters.Add("$n", SqliteType.Integer), update.Parameters.Add("$i", SqliteType.Integer),
            update.Parameters.Add("$v", SqliteType.Integer));
        f.Value = DBNull.Value;
        var queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
        var writer = Task.Run(async () =>
        {
            var batch = new List<Pending>(128);
            while (await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < 128 && queue.Reader.TryRead(out var next)) batch.Add(next);
                using var tx = db.BeginTransaction();
                update.Transaction = tx; // the statement stays prepared from batch to batch
                var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                var rows = new int[batch.Count];
                for (var b = 0; b < batch.Count; b++)
                {
                    (s.Value, n.Value, i.Value, v.Value) = (batch[b].State, now, batch[b].Id, batch[b].Version);
                    rows[b] = update.ExecuteNonQuery();
                }
                tx.Commit();
                for (var b = 0; b < batch.Count; b++) batch[b].Done.SetResult(rows[b]);
            }
        });

        var versions = Enumerable.Repeat(1L, workers).ToArray();
        var counter = 0;
        var stats = await Workers.RunAsync("raw SQLite batched UPDATE", workers, warmUp, duration, async w =>
        {
            var json = stateJson.Replace("\"coins\":", "\"coins\":" + (Interlocked.Increment(ref counter) % 7));
            var pending = new Pending(w + 1, versions[w], json, new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously));
            queue.Writer.TryWrite(pending);
            var ok = await pending.Done.Task == 1;
            if (ok) versions[w]++;
            return ok;
        });
        queue.Writer.Complete();
        await writer;
        return stats;
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var command = db.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
