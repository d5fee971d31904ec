/*
 * Runs a coin-spending change through RequestRunner over a store that throws a chosen SQL state on
 * its first commits. FailingCommits wraps a real store on the test server's storage, so the stored
 * coins can be read back through the server afterwards. The theory counts how often the work ran
 * and checks one of three endings: committed, busy once the runs are used up, or the database
 * error passed on unchanged.
 */
using Npgsql;
using Yumlira.Server.Players;
using Yumlira.Server.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Players;

public class SerializationRetryTests
{
    /// <summary>A store whose first commits fail as a distributed engine's do under contention, writing nothing.</summary>
    private sealed class FailingCommits(IGameStore inner, int failures, string sqlState) : ForwardingStore(inner)
    {
        /// <summary>
        /// Counts down with Interlocked. With failures = 1 the first commit brings it to 0 and
        /// throws, the second to -1 and goes through to the inner store.
        /// </summary>
        private int _left = failures;

        public override Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct) =>
            Interlocked.Decrement(ref _left) >= 0
                ? throw new PostgresException("could not serialize access", "ERROR", "ERROR", sqlState)
                : Inner.CommitAsync(changes, ct);
    }

    /// <summary>
    /// 40001 is PostgreSQL's serialization failure and 40P01 its deadlock; both lead to another
    /// run. MaxRuns - 1 failures leave exactly the last run to commit, and one more failure leaves
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1, "40001", "committed")]
    [InlineData(3, "40P01", "committed")]
    [InlineData(SerializationFailures.MaxRuns - 1, "40001", "committed")]
    [InlineData(SerializationFailures.MaxRuns, "40001", "busy")]
    [InlineData(1, "23502", "error")] // not a collision: running it again would fail the same way
    public async Task A_change_set_the_engine_undid_runs_again_whole_a_bounded_number_of_times(int failures, string sqlState, string outcome)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.NewPlayerAsync();
        var before = (await server.ReadAsync(player.DeviceId))!.Coins;
        await using var store = new FailingCommits(server.Storage.OpenStore(server.Clock), failures, sqlState);
        await store.MigrateAsync(CancellationToken.None);
        var runs = 0;

        var work = new RequestRunner(store).RunAsync(player.DeviceId, async unit =>
        {
            runs++;
            var row = await unit.ByDeviceAsync(player.DeviceId);
            // The row is read afresh in each run. If an undone run's state were kept, three
            // failures would take 40 coins instead of 10.
            row!.State.Coins -= 10;
            return row.State.Coins;
        }, CancellationToken.None);

        // The work is awaited only here, since two of the endings expect it to throw.
        switch (outcome)
        {
            case "committed":
                Assert.Equal(before - 10, await work);
                Assert.Equal(failures + 1, runs);
                Assert.Equal(before - 10, (await server.ReadAsync(player.DeviceId))!.Coins);
                break;
            case "busy":
                await Assert.ThrowsAsync<StorageBusyException>(() => work);
                Assert.Equal(SerializationFailures.MaxRuns, runs);
                Assert.Equal(before, (await server.ReadAsync(player.DeviceId))!.Coins);
                break;
            default:
                Assert.Equal(sqlState, (await Assert.ThrowsAsync<PostgresException>(() => work)).SqlState);
                Assert.Equal(1, runs);
                Assert.Equal(before, (await server.ReadAsync(player.DeviceId))!.Coins);
                break;
        }
    }
}
