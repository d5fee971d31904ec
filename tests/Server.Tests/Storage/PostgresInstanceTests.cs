using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>On PostgreSQL each instance names itself in the database's session list and keeps its pool within the settings.</summary>
[Collection("postgres")]
public sealed class PostgresInstanceTests(PostgresCluster cluster)
{
    [Fact]
    public async Task Each_instance_is_seen_by_its_name_with_no_more_connections_than_its_pool_allows()
    {
        var storage = OnPostgres.Storage(cluster);
        // The test database's connection string names its own pool size: take that out, so the setting decides.
        await using var server = await TestServer.StartAsync(storage, o =>
        {
            o.PostgresConnectionString = o.PostgresConnectionString.Replace(";Maximum Pool Size=40", "");
            o.InstanceName = "blue-1";
            o.PostgresMaxPoolSize = 3;
        });
        var players = new List<SignedClient>();
        for (var i = 0; i < 4; i++) players.Add(await server.NewPlayerAsync());
        await Task.WhenAll(Enumerable.Range(0, 60).Select(n => players[n % 4].PostAsync("/cookbook")));

        var sessions = await storage.QueryAsync(
            "SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = 'yumlira blue-1' AND datname = current_database();");
        // Two pools of at most 3: the game's and the side one of the social and operator tables.
        Assert.InRange(Convert.ToInt64(sessions[0][0]), 1, 6);
    }
}
