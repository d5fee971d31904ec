/*
 * Checks that the player state a server keeps in memory agrees with its storage across restarts,
 * failed commits, refused commits and a second instance. PlayerMemoryTests works over HTTP and
 * reads the stored version to see whether a request wrote. SqlitePlayerMemoryTests goes below
 * HTTP: it drives a RequestRunner over a store wrapper that counts reads and writes and can be
 * made to fail, and compares the answers with the file. PostgresPlayerMemoryTests runs the
 * inherited tests on PostgreSQL and adds the case of two servers sharing one database.
 */
using Microsoft.Extensions.DependencyInjection;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Storage;
using Yumlira.Server.Tests.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Players;

/// <summary>The players a server holds in memory: never ahead of the store, whatever happens to a write.</summary>
public class PlayerMemoryTests : ServerTests
{
    [Fact]
    public async Task A_restarted_server_answers_what_the_last_one_committed()
    {
        await using var server = await StartAsync();
        var player = await server.NewPlayerAsync();
        await server.EditAsync(player.DeviceId, s => s.Coins = 777);
        Assert.Equal(777, (await player.PostAsync("/cookbook")).Player().Int("coins"));

        await server.RestartAsync();
        Assert.Equal(777, (await player.PostAsync("/cookbook")).Player().Int("coins"));
        // This edit is relative, so it also proves what the restarted server loaded: 777 - 7 gives
        // 770 only if it began from the committed value.
        await server.EditAsync(player.DeviceId, s => s.Coins -= 7);
        await server.RestartAsync();
        Assert.Equal(770, (await player.PostAsync("/cookbook")).Player().Int("coins"));
        Assert.Equal(770, (await server.ReadAsync(player.DeviceId))!.Coins);
    }

    /// <summary>
    /// Reads the version column straight from storage, past the server's memory. The tests rely on
    /// it rising by one with each write of the player, so an unchanged version means nothing was
    /// written.
    /// </summary>
    private static async Task<long> VersionAsync(TestServer server, long playerId) =>
        Convert.ToInt64((await server.Storage.QueryAsync("SELECT version FROM players WHERE id = @i", ("i", playerId)))[0][0]);

    [Fact]
    public async Task Start_up_and_orders_reload_write_only_when_something_became_due()
    {
        await using var server = await StartAsync();
        var player = await server.NewPlayerAsync();
        var id = (await player.InitAsync()).Player().Int("id");
        var rules = server.Services.GetRequiredService<GameContent>().Rules;
        // Leaves the player with no orders and no time set for the next one, so the first reload
        // has exactly one thing to write.
        await server.EditAsync(player.DeviceId, s =>
        {
            s.Orders.Clear();
            s.NextOrderAt = 0;
        });
        // Taken after the edit, because the edit is itself a write and would otherwise be counted
        // against the reload.
        var version = await VersionAsync(server, id);

        await player.PostAsync("/commandsReload"); // the next order is given its time: a write
        Assert.Equal(++version, await VersionAsync(server, id));
        var waiting = (await player.PostAsync("/commandsReload"))["commands"]!.AsArray();
        await player.InitAsync();
        Assert.Equal(version, await VersionAsync(server, id)); // nothing due: answered as reads
        Assert.Single(waiting);
        Assert.NotNull(waiting[0]!["active_in"]);

        // Moving the clock by one order interval makes the waiting order due. The reload then
        // writes once, and an entry with an id appears where there was only a countdown.
        server.Clock.AdvanceSeconds(rules.OrderIntervalSeconds);
        var commands = (await player.PostAsync("/commandsReload"))["commands"]!.AsArray();
        Assert.Equal(++version, await VersionAsync(server, id));
        Assert.Contains(commands, c => c!["id"] != null);

        server.Clock.AdvanceSeconds(rules.GreetingEverySeconds);
        await player.InitAsync(); // a greeting is due again (and the order countdown moved on)
        // Only a rise is required here, not an exact number of writes, so the version is read
        // again as the base for the next check.
        Assert.True(await VersionAsync(server, id) > version);
        version = await VersionAsync(server, id);
        await player.InitAsync();
        // The init before this one repeats the old state and must write nothing, so the two calls
        // together raise the version by exactly one.
        await player.InitAsync(Yumlira.Protocol.LocaleTags.French); // a new language is written
        Assert.Equal(version + 1, await VersionAsync(server, id));
    }
}

/// <summary>One SQLite file, this process its one writer: reads need no query, and a write that fails changes nothing held.</summary>
public class SqlitePlayerMemoryTests
{
    /// <summary>A store that counts the player reads it is asked for and whose commits fail while it is broken.</summary>
    private sealed class BreakableStore(IGameStore inner) : ForwardingStore(inner)
    {
        public bool Broken { get; set; }
        public int PlayerReads;
        public int PlayerWrites;

        public override Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct)
        {
            // Thrown before the inner store is called, so a broken commit leaves the file
            // untouched and is not counted as a write.
            if (Broken) throw new IOException("the disk went away");
            // Counted before the inner store decides, so a commit that it refuses still adds to
            // the number.
            PlayerWrites += changes.Updates.Count;
            return Inner.CommitAsync(changes, ct);
        }

        public override Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct)
        {
            Interlocked.Increment(ref PlayerReads);
            return Inner.FindByDeviceAsync(deviceId, ct);
        }

        /// <summary>
        /// The lookup by device and this version check both add to the same counter. A count that
        /// stays still therefore shows that neither kind of query was made.
        /// </summary>
        public override Task<CheckedPlayer?> CheckByDeviceAsync(string deviceId, long knownId, long knownVersion, CancellationToken ct)
        {
            Interlocked.Increment(ref PlayerReads);
            return Inner.CheckByDeviceAsync(deviceId, knownId, knownVersion, ct);
        }
    }

    private static Task<int> CoinsAsync(RequestRunner runner, string deviceId) =>
        runner.RunAsync(null, async unit =>
        {
            unit.ReadOnly = true;
            return (await unit.ByDeviceAsync(deviceId))!.State.Coins;
        }, CancellationToken.None);

    /// <summary>
    /// The change is relative to whatever state the unit loads, so the callback can run again after
    /// a refused commit and still give the right balance.
    /// </summary>
    private static Task<int> AddCoinsAsync(RequestRunner runner, string deviceId, int delta) =>
        runner.RunAsync(deviceId, async unit =>
        {
            var player = (await unit.ByDeviceAsync(deviceId))!;
            player.State.Coins += delta;
            return player.State.Coins;
        }, CancellationToken.None);

    private static Task<int> EditAsync(RequestRunner runner, string deviceId, Action<PlayerState> edit) =>
        runner.RunAsync(deviceId, async unit =>
        {
            var player = (await unit.ByDeviceAsync(deviceId))!;
            edit(player.State);
            return 0;
        }, CancellationToken.None);

    /// <summary>
    /// Given the inner store, this goes past both the runner's memory and the counting wrapper, so
    /// it shows what the file holds without disturbing the counts.
    /// </summary>
    private static async Task<int> StoredCoinsAsync(IGameStore store, string deviceId) =>
        PlayerJson.Read((await store.FindByDeviceAsync(deviceId, CancellationToken.None))!.State).Coins;

    [Fact]
    public async Task On_sqlite_a_held_player_is_read_with_no_query_and_neither_a_failed_nor_a_refused_write_gets_ahead_of_the_file()
    {
        await using var storage = new SqliteTestStorage();
        await using var inner = storage.OpenStore(TimeProvider.System);
        await inner.MigrateAsync(CancellationToken.None);
        const string device = "0123456789abcdef0123456789abcdef";
        // The player is created through the inner store, so the runner under test starts out
        // knowing nothing of it.
        Assert.Equal(CommitOutcome.Committed, await inner.CommitAsync(
            new ChangeSet { Created = new NewPlayer(device, PlayerJson.Write(new PlayerState { Coins = 500 })) }, CancellationToken.None));
        var store = new BreakableStore(inner);
        var runner = new RequestRunner(store);

        Assert.Equal(500, await CoinsAsync(runner, device));
        // The base count is taken after the first read, which had to fetch the player from the
        // file. The reads and the write that follow must add nothing to it.
        var reads = store.PlayerReads;
        Assert.Equal(500, await CoinsAsync(runner, device));
        Assert.Equal(400, await AddCoinsAsync(runner, device, -100));
        Assert.Equal(400, await CoinsAsync(runner, device));
        Assert.Equal(reads, store.PlayerReads); // held in memory: neither the reads nor the write asked the file again

        store.Broken = true;
        await Assert.ThrowsAsync<IOException>(() => AddCoinsAsync(runner, device, -100));
        store.Broken = false;
        // The failed request had already lowered its own copy to 300. Reading 400 again shows that
        // the change was dropped with the commit and never became the held state.
        Assert.Equal(400, await CoinsAsync(runner, device));
        Assert.Equal(400, await StoredCoinsAsync(inner, device));

        // Someone writes the file behind the server's back: the server's next write is refused, and run again on the file's row.
        await using (var other = storage.OpenStore(TimeProvider.System))
        {
            await other.MigrateAsync(CancellationToken.None);
            // The second store and runner stand in for another process: 400 + 1000 is committed to
            // the file while the first runner still holds 400.
            Assert.Equal(1400, await AddCoinsAsync(new RequestRunner(other), device, 1000));
        }
        // Worked from the held state this would be 400 - 100 = 300. That write is refused because
        // the row has changed, and the callback runs again on the file's 1400, giving 1300.
        Assert.Equal(1300, await AddCoinsAsync(runner, device, -100));
        Assert.Equal(1300, await CoinsAsync(runner, device));
        Assert.Equal(1300, await StoredCoinsAsync(inner, device));
    }

    [Fact]
    public async Task A_held_player_is_written_exactly_when_a_request_left_it_different_from_how_it_was_read()
    {
        await using var storage = new SqliteTestStorage();
        await using var inner = storage.OpenStore(TimeProvider.System);
        await inner.MigrateAsync(CancellationToken.None);
        const string device = "fedcba9876543210fedcba9876543210";
        Assert.Equal(CommitOutcome.Committed, await inner.CommitAsync(
            new ChangeSet { Created = new NewPlayer(device, PlayerJson.Write(new PlayerState { Coins = 500 })) }, CancellationToken.None));
        var store = new BreakableStore(inner);
        var runner = new RequestRunner(store);
        await CoinsAsync(runner, device); // held as decoded from the file, not yet written by this process

        // In order: each is judged against what the one before left (held as committed, or as read from the file).
        (string Case, Action<PlayerState> Edit, bool Written, int Coins)[] requests =
        [
            ("nothing changed, held as read from the file", _ => { }, false, 500),
            ("a value set to what it was", s => s.Coins = 500, false, 500),
            ("coins spent", s => s.Coins -= 100, true, 400),
            ("nothing changed, held as this process committed it", _ => { }, false, 400),
            ("changed and changed back", s => { s.Coins += 5; s.Coins -= 5; }, false, 400),
            ("a recipe learnt", s => s.Recipes[7] = 1, true, 400),
            ("the same recipe learnt again", s => s.Recipes[7] = 1, false, 400),
            ("an order added", s => s.Orders.Add(new OrderState { Id = 3, Recipe = 7, Nb = 1, Price = 9 }), true, 400),
            ("the language and the coins together", s => { s.Language = "fr"; s.Coins = 1; }, true, 1),
        ];
        // The end state decides, not the assignments made on the way: adding 5 coins and taking
        // them off again leaves 400 as before, so nothing is written. The rows depend on their
        // order, as a recipe counts as already learnt only after the row that teaches it.
        foreach (var (name, edit, written, coins) in requests)
        {
            var before = store.PlayerWrites;
            await EditAsync(runner, device, edit);
            // Both halves are needed: a case marked as written must add exactly one write and the
            // others none, while the upper bound also catches a request that writes twice.
            Assert.True(written == (store.PlayerWrites == before + 1) && store.PlayerWrites <= before + 1, name);
            Assert.Equal(coins, await StoredCoinsAsync(inner, device));
        }
        // What is held is what the file has: a fresh server reads the same state.
        Assert.Equal(PlayerJson.Write(PlayerJson.Read((await inner.FindByDeviceAsync(device, CancellationToken.None))!.State)),
            PlayerJson.Write(runner.Players.Find(runner.Players.DeviceOwner(device)!.Value)!.State));
    }
}

/// <summary>
/// Inherits the restart and due-write tests, which run again on PostgreSQL because CreateStorage is
/// overridden.
/// </summary>
[Collection("postgres")]
public sealed class PostgresPlayerMemoryTests(PostgresCluster cluster) : PlayerMemoryTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);

    [Fact]
    public async Task Two_instances_on_one_database_each_read_what_the_other_wrote_and_lose_no_write()
    {
        var storage = CreateStorage();
        await using var a = await TestServer.StartAsync(storage);
        await using var b = await TestServer.StartAsync(storage);
        var onA = await a.NewPlayerAsync();
        // The same device id on a client that talks to the other instance, so both servers serve
        // one player.
        var onB = new SignedClient(() => b.Http, onA.DeviceId);
        Assert.Equal(onA.DeviceId, (await onB.PostAsync("/cookbook")).Player().Str("hash")); // both instances hold the player now

        await b.EditAsync(onA.DeviceId, s => s.Coins = 4321);
        // Instance A still holds the player from before B's edit, so answering 4321 means it
        // noticed the newer row instead of trusting its own copy.
        Assert.Equal(4321, (await onA.PostAsync("/cookbook")).Player().Int("coins"));
        await a.EditAsync(onA.DeviceId, s => s.Coins += 1);
        Assert.Equal(4322, (await onB.PostAsync("/cookbook")).Player().Int("coins"));

        // Forty concurrent edits, twenty on each instance, add one coin each: 4322 + 40 = 4362. If
        // one instance overwrote the other's write from an old copy, the sum would come out lower.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(n => (n % 2 == 0 ? a : b).EditAsync(onA.DeviceId, s => s.Coins += 1)));
        Assert.Equal(4362, (await onA.PostAsync("/cookbook")).Player().Int("coins"));
        Assert.Equal(4362, (await onB.PostAsync("/cookbook")).Player().Int("coins"));
    }
}
