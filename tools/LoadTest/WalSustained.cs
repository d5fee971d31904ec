/*
 * Puts a SQLite store under steady load and checks how large its log grows. RunAsync seeds the
 * players, then runs writers, readers and a log sampler side by side until one shared token
 * cancels. It then copies the files while the store is still open and times a second store opening
 * that copy. The result is 0 if the largest sampled log stayed under the goal and 1 if not; the
 * rates and the restart time are only printed.
 */
using System.Diagnostics;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Sqlite;

namespace Yumlira.Tools.LoadTest;

/// <summary>
/// The SQLite log under sustained load: writers rewrite players as fast as the store takes them while readers
/// keep reading, for a minute; the largest write-ahead log seen is printed against its goal, then the time a
/// restart after a crash takes to open the files and read a player. Run with --wal [seconds].
/// </summary>
public static class WalSustained
{
    /// <summary>
    /// Players is a multiple of Writers, 1024 / 64 = 16, which gives each writer 16 rows of its
    /// own. Otherwise writers would meet on the same rows and lose commits to the version check.
    /// </summary>
    private const int Players = 1024, Writers = 64, Readers = 16;
    private const double GoalMegabytes = 64;

    public static async Task<int> RunAsync(int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("yumlira-wal-");
        var path = Path.Combine(folder.FullName, "server.db");
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        Console.WriteLine($"SQLite log under sustained writes: {Writers} writers, {Readers} readers, {Players} players, {seconds} s");

        var store = new SqliteGameStore(path, TimeProvider.System);
        await store.MigrateAsync(CancellationToken.None);
        var ids = new long[Players];
        for (var i = 0; i < Players; i++)
        {
            var create = new ChangeSet { Created = new NewPlayer("wal-" + i, state) };
            await store.CommitAsync(create, CancellationToken.None);
            // The id is read after the commit, which is what fills it in.
            ids[i] = create.CreatedPlayerId;
        }

        // The countdown starts here, after the seeding, so the whole of the requested time goes to
        // the load.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        // Many tasks add to writes and reads, hence Interlocked; largestWal is changed by the
        // sampler alone and read after it has finished.
        long writes = 0, reads = 0, largestWal = 0;
        var clock = Stopwatch.StartNew();
        var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                // Writer 3 takes indexes 3, 67, 131 and so on up to 963, and at n = 16 comes back
                // to 3, since 1027 % 1024 = 3.
                var id = ids[(w + n * Writers) % Players];
                // The row is read anew on each pass because the update must carry its current
                // version.
                var row = await store.FindByIdAsync(id, CancellationToken.None);
                var changes = new ChangeSet();
                changes.Updates.Add(new PlayerUpdate(id, row!.Version, "", row.State.Replace("\"sales\":", "\"sales\":" + n % 10)));
                // A commit with another outcome is not counted, and the loop moves on to the
                // writer's next player.
                if (await store.CommitAsync(changes, CancellationToken.None) == CommitOutcome.Committed) Interlocked.Increment(ref writes);
            }
        })).ToList();
        var readers = Enumerable.Range(0, Readers).Select(r => Task.Run(async () =>
        {
            // The reader's number is its seed, so each reader picks its players in its own
            // repeatable order.
            var random = new Random(r);
            while (!stop.IsCancellationRequested)
            {
                await store.FindByIdAsync(ids[random.Next(Players)], CancellationToken.None);
                Interlocked.Increment(ref reads);
            }
        })).ToList();
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                largestWal = Math.Max(largestWal, WalBytes(path));
                // The cancelled delay is swallowed so that the sampler ends normally; otherwise
                // WhenAll below would throw and no figures would be printed. A peak between two
                // samples, 50 ms apart, can go unseen.
                try { await Task.Delay(50, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        await Task.WhenAll(writers.Concat(readers).Append(sampler));
        // Taken after the last operations have finished, so the rates divide by the real running
        // time, which can be a little over the requested seconds.
        var elapsed = clock.Elapsed.TotalSeconds;
        // Measured, like the copy below, before the store is disposed: SQLite normally folds the
        // log into the database and removes it when the last connection closes.
        var walAtEnd = WalBytes(path);
        // A restart after a crash: the files as a killed process leaves them (database and log, no shared index)
        // are opened elsewhere, so SQLite has to read the whole log back before the first player is read.
        var crashed = Path.Combine(folder.FullName, "crashed");
        Directory.CreateDirectory(crashed);
        File.Copy(path, Path.Combine(crashed, "server.db"));
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", Path.Combine(crashed, "server.db-wal"));
        await store.DisposeAsync();

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var restart = Stopwatch.StartNew();
        await using (var reopened = new SqliteGameStore(Path.Combine(crashed, "server.db"), TimeProvider.System))
        {
            await reopened.MigrateAsync(CancellationToken.None);
            await reopened.FindByIdAsync(ids[0], CancellationToken.None);
            // Stopped inside the block to keep the store's disposal out of the restart time.
            restart.Stop();
        }

        // Megabytes of 1024 × 1024 bytes: a log of 67,108,864 bytes is exactly 64 and does not
        // meet the goal, as the comparison is strict.
        var largestMb = largestWal / 1048576.0;
        Console.WriteLine($"writes {writes / elapsed,10:N0} /s   reads {reads / elapsed,10:N0} /s   ({writes:N0} writes in {elapsed:0.0} s)");
        Console.WriteLine($"database {new FileInfo(path).Length / 1048576.0:0.0} MB, log at the end {walAtEnd / 1048576.0:0.0} MB");
        Console.WriteLine($"largest log seen {largestMb:0.0} MB (goal < {GoalMegabytes} MB): {(largestMb < GoalMegabytes ? "met" : "NOT met")}");
        Console.WriteLine($"restart after a crash (open, read the log back, migrate, first read) {restart.Elapsed.TotalMilliseconds:0} ms");
        // Pooled connections can keep files in the folder open, so they are released before it is
        // deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Delete(true);
        return largestMb < GoalMegabytes ? 0 : 1;
    }

    private static long WalBytes(string path)
    {
        // A new FileInfo for each call, because an instance caches the length it first read. A log
        // that does not exist counts as 0 bytes.
        var wal = new FileInfo(path + "-wal");
        return wal.Exists ? wal.Length : 0;
    }
}
