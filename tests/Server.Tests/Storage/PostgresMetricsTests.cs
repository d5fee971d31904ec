/*
 * Runs the server as a child process on PostgreSQL, lets one player call init, then parses the
 * text of /metrics and looks for the connection pool series beside the request counter.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>On PostgreSQL the scrape carries Npgsql's pool series beside the game's (on SQLite its meter is not even hooked up).</summary>
[Collection("postgres")]
public sealed class PostgresMetricsTests(PostgresCluster cluster)
{
    [Fact]
    public async Task A_server_on_postgres_reports_its_connection_pool()
    {
        Assert.SkipUnless(cluster.Available, cluster.SkipReason);
        // ChildServer takes a SQLite path in any case; the settings below choose postgres and a
        // newly created database.
        var sqlite = new SqliteTestStorage();
        await using var _ = sqlite;
        using var server = await ChildServer.StartAsync(sqlite.Path_, new Dictionary<string, string?>
        {
            ["YUMLIRA_Storage"] = "postgres",
            ["YUMLIRA_PostgresConnectionString"] = await cluster.CreateDatabaseAsync(),
        });
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        await player.InitAsync();

        var metrics = new PrometheusText(await server.Http.GetStringAsync("/metrics", TestContext.Current.CancellationToken));
        Assert.True(metrics.Has("db_client_connection_count"), "Npgsql's pool series");
        Assert.True(metrics.Sum("db_client_connection_max") > 0, "the pool's size");
        // The process is new and had one init call, so the counter must be exactly 1.
        Assert.Equal(1, metrics.Sum("yumlira_requests_total", ("endpoint", "/api/init")));
    }
}
