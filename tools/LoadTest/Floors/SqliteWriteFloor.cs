using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Floors;

/// <summary>
/// What SQLite itself does for the game's write: a player row rewritten with its version check, on a fresh
/// file with the server's settings (WAL, synchronous=NORMAL, checkpoints on a side connection so the writer never
/// stops for them), by one writer connection running one prepared UPDATE for every queued change and committing
/// each batch once. Nothing of the game's code takes part. With ledger rows, each write also adds that many rows to a
/// ledger table shaped as the server's (with the index given, or none), all of a batch in multi-row INSERTs; filed by
/// player, the rows also go into a table keyed by player in chunks between batches, as the server's writer files them.
/// </summary>
public static class SqliteWriteFloor
{
    private sealed record Pending(long Id, long Version, string State, TaskCompletionSource<int> Done);

    public static async Task<LatencyStats> MeasureAsync(string path, string stateJson, int workers, TimeSpan warmUp, TimeSpan duration,
        int ledgerRowsPerWrite = 0, string? ledgerIndex = null, bool fileByPlayer = false)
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
        Execute(db, "CREATE TABLE ledger (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, currency TEXT NOT NULL, " +
                    "delta INTEGER NOT NULL, reason TEXT NOT NULL, at INTEGER NOT NULL);");
        if (ledgerIndex != null) Execute(db, $"CREATE INDEX ledger_floor ON ledger({ledgerIndex});");
        Execute(db, "CREATE TABLE ledger_by_player (player_id INTEGER NOT NULL, id INTEGER NOT NULL, currency TEXT NOT NULL, delta INTEGER NOT NULL, " +
                    "PRIMARY KEY (player_id, id)) WITHOUT ROWID;");
        // Filing as the server's writer does it: the rows of a cycle of 32,768 sorted by player in memory, then written
        // 1,024 after each batch, 128 to a statement.
        using var file = db.CreateCommand();
        file.CommandText = "INSERT OR IGNORE INTO ledger_by_player VALUES " +
                           string.Join(", ", Enumerable.Range(0, 128).Select(r => $"($p{r}, $i{r}, 'coins', -1)")) + ";";
        for (var r = 0; r < 128; r++)
        {
            file.Parameters.Add($"$p{r}", SqliteType.Integer);
            file.Parameters.Add($"$i{r}", SqliteType.Integer);
        }
        var pending = new List<(long Player, long Id)>();
        (long Player, long Id)[]? cycle = null;
        var filedOfCycle = 0;
        long nextId = 1;
        var ledger = new LedgerInsert(db);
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
                if (ledgerRowsPerWrite > 0) ledger.Write(tx, batch.Select(p => p.Id), ledgerRowsPerWrite, now);
                tx.Commit();
                for (var b = 0; b < batch.Count; b++) batch[b].Done.SetResult(rows[b]);
                foreach (var p in batch)
                    for (var r = 0; r < ledgerRowsPerWrite; r++) pending.Add((p.Id, nextId++));
                if (fileByPlayer && cycle is null && pending.Count >= 32_768)
                {
                    cycle = pending.OrderBy(p => p.Player).ThenBy(p => p.Id).ToArray();
                    (pending, filedOfCycle) = (new List<(long, long)>(), 0);
                }
                if (fileByPlayer && cycle != null)
                {
                    using var fileTx = db.BeginTransaction();
                    file.Transaction = fileTx;
                    for (var step = 0; step < 1024 / 128 && filedOfCycle + 128 <= cycle.Length; step++, filedOfCycle += 128)
                    {
                        for (var r = 0; r < 128; r++)
                            (file.Parameters[2 * r].Value, file.Parameters[2 * r + 1].Value) = cycle[filedOfCycle + r];
                        file.ExecuteNonQuery();
                    }
                    fileTx.Commit();
                    if (filedOfCycle + 128 > cycle.Length) cycle = null; // the few rows left over go uncounted: a floor, not a ledger
                }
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

    /// <summary>Ledger rows of a batch, 64 to a prepared statement.</summary>
    private sealed class LedgerInsert(SqliteConnection db)
    {
        private const int PerStatement = 64;
        private readonly Dictionary<int, SqliteCommand> _commands = new();

        public void Write(SqliteTransaction tx, IEnumerable<long> players, int perWrite, long now)
        {
            var rows = players.SelectMany(p => Enumerable.Repeat(p, perWrite)).ToList();
            for (var start = 0; start < rows.Count; start += PerStatement)
            {
                var count = Math.Min(PerStatement, rows.Count - start);
                var command = Command(count);
                command.Transaction = tx;
                command.Parameters[0].Value = now;
                for (var r = 0; r < count; r++)
                {
                    command.Parameters[1 + 3 * r].Value = rows[start + r];
                    command.Parameters[2 + 3 * r].Value = r % 2 == 0 ? "coins" : "energy";
                    command.Parameters[3 + 3 * r].Value = -(r % 5 + 1);
                }
                command.ExecuteNonQuery();
            }
        }

        private SqliteCommand Command(int count)
        {
            if (_commands.TryGetValue(count, out var command)) return command;
            command = db.CreateCommand();
            command.CommandText = "INSERT INTO ledger (player_id, currency, delta, reason, at) VALUES " +
                                  string.Join(", ", Enumerable.Range(0, count).Select(r => $"($p{r}, $c{r}, $d{r}, 'spin', $n)")) + ";";
            command.Parameters.Add("$n", SqliteType.Integer);
            for (var r = 0; r < count; r++)
            {
                command.Parameters.Add($"$p{r}", SqliteType.Integer);
                command.Parameters.Add($"$c{r}", SqliteType.Text);
                command.Parameters.Add($"$d{r}", SqliteType.Integer);
            }
            return _commands[count] = command;
        }
    }

    private static void Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var command = db.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
