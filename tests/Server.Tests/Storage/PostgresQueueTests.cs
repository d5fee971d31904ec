using System.Net;
using Npgsql;
using Yumlira.Server.Hosting;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>
/// Requests queued for the database behind one that cannot finish: those that wait past the pool's time-out are
/// told the storage is unavailable (503, Retry-After), and the one that waited for its lock still writes once it can.
/// </summary>
[Collection("postgres")]
public sealed class PostgresQueueTests(PostgresCluster cluster)
{
    [Fact]
    public async Task A_request_waiting_past_the_pool_time_out_gets_503_and_the_blocked_write_still_lands()
    {
        var ct = TestContext.Current.CancellationToken;
        var storage = OnPostgres.Storage(cluster);
        // One connection, one second: the second request in line waits for the first.
        await using var server = await TestServer.StartAsync(storage, o =>
            o.PostgresConnectionString = o.PostgresConnectionString.Replace(";Maximum Pool Size=40", ";Maximum Pool Size=1;Timeout=1"));
        var (writer, reader) = (await server.NewPlayerAsync(), await server.NewPlayerAsync());
        var coinsBefore = (await writer.PostAsync("/cookbook"))["player"].Int("coins");

        // Another session takes the players table, so the writer's commit waits for it while holding the only connection.
        var connectionString = ((PostgresTestStorage)storage).ConnectionString;
        await using var blocker = new NpgsqlConnection(connectionString);
        await blocker.OpenAsync(ct);
        var hold = await blocker.BeginTransactionAsync(ct);
        await using (var take = new NpgsqlCommand("LOCK TABLE players IN EXCLUSIVE MODE;", blocker, hold)) await take.ExecuteNonQueryAsync(ct);

        var blocked = writer.PostRawAsync("/buyIngredient", ("ingredient", "2"));
        await Task.Delay(300, ct); // the purchase reaches its commit and waits there
        Assert.False(blocked.IsCompleted);
        var (status, body, retryAfter) = await ReadAsync(reader);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "storageUnavailable"), (status, body));
        Assert.Equal(TimeSpan.FromSeconds(StorageOutageMiddleware.RetryAfterSeconds), retryAfter);

        await hold.RollbackAsync(ct);
        var (boughtStatus, bought) = await blocked;
        Assert.True(boughtStatus == HttpStatusCode.OK, bought);
        Assert.True((await writer.PostAsync("/cookbook"))["player"].Int("coins") < coinsBefore, "the purchase was paid once the lock went");
        Assert.Equal(HttpStatusCode.OK, (await ReadAsync(reader)).Status);
    }

    private static async Task<(HttpStatusCode Status, string Body, TimeSpan? RetryAfter)> ReadAsync(SignedClient player)
    {
        using var response = await player.SendAsync("/cookbook", SignedClient.Sign(player.DeviceId));
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta);
    }
}
