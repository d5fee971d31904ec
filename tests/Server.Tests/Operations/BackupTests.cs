/*
 * Runs the backup command as an operator would and checks its exit code, its messages and the file
 * it leaves. The main test copies a database while purchases are coming in, starts a server on the
 * copy and checks that the game in it adds up. The other two cover cases where no copy can be
 * made: PostgreSQL storage, a missing path and a missing database. These must explain themselves
 * and leave no file behind.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>The backup command copies a live SQLite database; the copy, put in the database's place, is the game as it was.</summary>
public class BackupTests
{
    [Fact]
    public async Task A_backup_taken_while_players_play_restores_to_the_moment_it_was_taken()
    {
        var live = new SqliteTestStorage();
        await using var _ = live;
        var backupFolder = Directory.CreateTempSubdirectory("yumlira-backup-").FullName;
        var backup = Path.Combine(backupFolder, "yumlira.db");
        // The burst is raised so that the purchase loop below is not slowed by the request limit.
        using var server = await ChildServer.StartAsync(live.Path_, new Dictionary<string, string?> { ["YUMLIRA_RateLimitBurst"] = "100000" });
        var before = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        await before.InitAsync();
        await before.PostAsync("/buyIngredient", ("ingredient", "2"));

        // Purchases keep coming while the copy is taken: it holds whole requests, never half of one.
        using var stop = new CancellationTokenSource();
        // The loop keeps writing until after the command has returned, so the copy is made from a
        // database in use.
        var busy = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested) await before.PostRawAsync("/buyIngredient", ("ingredient", "2"));
        }, TestContext.Current.CancellationToken);
        var (code, said, error) = await ChildServer.RunAsync(live.Path_, null, null, "backup", backup);
        stop.Cancel();
        // Awaiting the loop brings out an exception it may have met, and makes sure its last
        // request is done.
        await busy;
        Assert.True(code == 0, error);
        Assert.Contains("written to " + backup, said);
        // This player joins once the backup is finished, so finding it in the restored game would
        // mean that the copy is not from the moment it was taken.
        var after = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        await after.InitAsync();
        await server.StopAsync();

        // Restore: the server stopped, the copy put in place of the database file (no -wal or -shm beside it).
        var restored = new SqliteTestStorage();
        // The copy goes in before a server opens this storage. File.Copy does not overwrite, so it
        // would throw if a database were already there.
        File.Copy(backup, restored.Path_);
        Assert.False(File.Exists(backup + "-wal"));
        Assert.Equal("ok", (string)(await restored.QueryAsync("PRAGMA integrity_check;"))[0][0]);
        await using var reopened = await TestServer.StartAsync(restored);
        var state = (await reopened.ReadAsync(before.DeviceId))!;
        Assert.True(EggPurchases.Bought(state.Ingredients[EggPurchases.Egg]) > 0, "the purchase made before the backup is in it");
        // How many purchases made it into the copy depends on timing, so the coins are worked out
        // from the eggs found. A purchase copied by half, with the egg but not the payment, would
        // break this equation.
        Assert.Equal(EggPurchases.OpeningCoins - EggPurchases.Price * EggPurchases.Bought(state.Ingredients[EggPurchases.Egg]), state.Coins);
        Assert.Null(await reopened.ReadAsync(after.DeviceId));
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(restored);
    }

    [Fact]
    public async Task On_postgres_the_backup_command_points_to_pg_dump()
    {
        var (code, _, error) = await ChildServer.RunAsync("", new Dictionary<string, string?>
        {
            ["YUMLIRA_Storage"] = "postgres",
            ["YUMLIRA_PostgresConnectionString"] = "Host=/nowhere;Database=yumlira",
        }, null, "backup", "/tmp/never-written.db");
        Assert.Equal(1, code);
        Assert.Contains("pg_dump", error);
        // The file must be absent as well as the exit code being 1, so the command has to give up
        // before it creates its target.
        Assert.False(File.Exists("/tmp/never-written.db"));
    }

    [Fact]
    public async Task Backup_without_a_path_or_without_a_database_says_why_and_writes_nothing()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var (noPath, _, usage) = await ChildServer.RunAsync(storage.Path_, null, null, "backup");
        // A wrong call ends with 2, while a call that is right but cannot be carried out ends with
        // 1, as below.
        Assert.Equal((2, true), (noPath, usage.StartsWith("backup needs a file path.")));
        var target = Path.Combine(Directory.CreateTempSubdirectory("yumlira-backup-").FullName, "copy.db");
        // No server has run on this storage, so its database file does not exist yet. The command
        // must report that and not create an empty database to copy.
        var (noDatabase, _, error) = await ChildServer.RunAsync(storage.Path_, null, null, "backup", target);
        Assert.Equal(1, noDatabase);
        Assert.Contains("There is no SQLite database at", error);
        Assert.False(File.Exists(target));
    }
}
