/*
 * Starts a child server on its own PostgreSQL database, shuts that database to connections and
 * checks how the server answers and logs. The player is initialised while the database still
 * accepts connections, so the later requests come from a known device. Forty requests then run one
 * after another, the database is reopened, and the output is judged only after the server process
 * has ended.
 */
using System.Net;
using Npgsql;
using Yumlira.Server.Hosting;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>The database refusing every connection, as a stopped PostgreSQL does: 503 with Retry-After, one log line.</summary>
[Collection("postgres")]
public sealed class PostgresOutageTests(PostgresCluster cluster)
{
    /// <summary>
    /// Runs on the admin connection, since the target database itself may be refusing connections.
    /// The flag stops new connections only, so turning it off also ends the sessions already open;
    /// otherwise the server's pooled ones would go on working.
    /// </summary>
    private async Task AllowConnectionsAsync(string database, bool allow)
    {
        await using var admin = new NpgsqlConnection(cluster.AdminConnectionString);
        await admin.OpenAsync();
        var sql = $"ALTER DATABASE {database} ALLOW_CONNECTIONS {(allow ? "true" : "false")};" +
                  (allow ? "" : $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database}';");
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Requests_during_a_database_outage_get_503_and_the_log_one_line()
    {
        Assert.SkipUnless(cluster.Available, cluster.SkipReason);
        var connectionString = await cluster.CreateDatabaseAsync();
        var database = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        var sqlite = new SqliteTestStorage();
        await using var _ = sqlite;
        using var server = await ChildServer.StartAsync(sqlite.Path_, new Dictionary<string, string?>
        {
            ["YUMLIRA_Storage"] = "postgres",
            ["YUMLIRA_PostgresConnectionString"] = connectionString,
        });
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        await player.InitAsync();

        await AllowConnectionsAsync(database, false);
        try
        {
            // Even rounds read the cookbook and odd ones repeat init, twenty of each.
            for (var i = 0; i < 40; i++)
            {
                using var response = await player.SendAsync(i % 2 == 0 ? "/cookbook" : "/init",
                    i % 2 == 0 ? SignedClient.Sign(player.DeviceId) : SignedClient.Sign(player.DeviceId, ("fbId", ""), ("platform", "android"), ("locale", "English (en)")));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                Assert.Equal(TimeSpan.FromSeconds(StorageOutageMiddleware.RetryAfterSeconds), response.Headers.RetryAfter!.Delta);
            }
        }
        finally
        {
            // Reopens the database even when an assertion in the loop throws.
            await AllowConnectionsAsync(database, true);
        }
        // Waiting for the exit lets the redirected output drain, so the counts below see the last
        // line too.
        await server.StopAsync();
        var lines = server.Output.ToList();
        Assert.Single(lines, l => l.Contains("Storage unavailable"));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ") || l.Contains("Unhandled") || l.Contains("/api/"));
    }
}
