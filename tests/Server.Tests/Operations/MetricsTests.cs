using System.Net;
using Yumlira.Server.Tests.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>/metrics after a scripted session: the HTTP, runtime, storage and game series, each with the counts the session made.</summary>
public class MetricsTests
{
    /// <param name="seriesLimit">MetricSeriesLimit: OpenTelemetry's own (none set), or the built-in server's smaller room.</param>
    [Theory]
    [InlineData(null)]
    [InlineData("256")]
    public async Task A_scrape_after_a_session_counts_what_the_session_did(string? seriesLimit)
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        // A server of its own in its own process: nothing else counts into its meters.
        using var server = await ChildServer.StartAsync(storage.Path_, new Dictionary<string, string?> { ["YUMLIRA_MetricSeriesLimit"] = seriesLimit });
        var players = new List<SignedClient>();
        for (var i = 0; i < 3; i++)
        {
            var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
            await player.InitAsync();
            players.Add(player);
        }
        const int buys = 4, spins = 5;
        foreach (var player in players.Take(2))
        {
            for (var i = 0; i < buys; i++) await player.PostAsync("/buyIngredient", ("ingredient", "2"));
            for (var i = 0; i < spins; i++) await player.PostAsync("/slotmachineplay");
        }
        var forged = SignedClient.Sign(players[2].DeviceId);
        forged[^1] = new("vh", "0123456789abcdef0123456789abcdef");
        for (var i = 0; i < 2; i++)
            using (var refused = await players[2].SendAsync("/cookbook", forged)) Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);

        var metrics = new PrometheusText(await server.Http.GetStringAsync("/metrics", TestContext.Current.CancellationToken));

        // Requests and refusals by endpoint and reason, and the HTTP server's own per-route series beside them.
        Assert.Equal(3, metrics.Sum("yumlira_requests_total", ("endpoint", "/api/init")));
        Assert.Equal(2 * buys, metrics.Sum("yumlira_requests_total", ("endpoint", "/api/buyIngredient")));
        Assert.Equal(2, metrics.Sum("yumlira_refusals_total", ("endpoint", "/api/cookbook"), ("reason", "badSignature")));
        Assert.Equal(2, metrics.Sum("yumlira_refusals_total"));
        Assert.True(metrics.Has("yumlira_connections_refused_total"), "connection refusals are a series even at 0");
        Assert.Equal(0, metrics.Sum("yumlira_connections_refused_total"));
        Assert.Equal(2 * buys, metrics.Sum("http_server_request_duration_seconds_count", ("http_route", "/api/buyIngredient"), ("http_response_status_code", "200")));
        Assert.Equal(2, metrics.Sum("http_server_request_duration_seconds_count", ("http_route", "/api/cookbook"), ("http_response_status_code", "403")));
        Assert.True(metrics.Has("dotnet_gc_collections_total") && metrics.Has("dotnet_process_cpu_time_seconds_total"), "runtime series");

        // Players created and active (distinct devices in the last five minutes).
        Assert.Equal(3, metrics.Sum("yumlira_players_created_total"));
        Assert.Equal(3, metrics.Sum("yumlira_players_active"));

        // The economy: each purse's credits and spends by reason are the ledger's, to the unit.
        var ledger = await storage.QueryAsync(
            "SELECT currency, reason, SUM(CASE WHEN delta > 0 THEN delta ELSE 0 END), SUM(CASE WHEN delta < 0 THEN -delta ELSE 0 END) " +
            "FROM ledger WHERE currency IN ('coins', 'diamonds', 'energy') GROUP BY currency, reason;");
        Assert.Contains(ledger, row => (string)row[1] == "spin");
        foreach (var row in ledger)
        {
            var tags = new[] { ("currency", (string)row[0]), ("reason", (string)row[1]) };
            Assert.Equal(Convert.ToDouble(row[2]), metrics.Sum("yumlira_economy_credited_total", tags));
            Assert.Equal(Convert.ToDouble(row[3]), metrics.Sum("yumlira_economy_spent_total", tags));
        }
        Assert.Equal(1500, metrics.Sum("yumlira_economy_credited_total", ("currency", "coins"), ("reason", "opening")));
        Assert.Equal(2 * buys * 9, metrics.Sum("yumlira_economy_spent_total", ("currency", "coins"), ("reason", "market")));
        Assert.Equal(2 * spins, metrics.Sum("yumlira_economy_spent_total", ("currency", "energy"), ("reason", "spin")));

        // The SQLite writer: nothing left waiting, every change set written counted in a batch, each batch timed.
        var changeSets = metrics.Sum("yumlira_sqlite_batch_size_sum");
        Assert.InRange(changeSets, 3 + 2 * (buys + spins), 3 * 2 + 2 * (buys + spins) + 3);
        Assert.Equal(metrics.Sum("yumlira_sqlite_batch_size_count"), metrics.Sum("yumlira_sqlite_commit_duration_seconds_count"));
        Assert.Equal(0, metrics.Sum("yumlira_sqlite_queue_depth"));
    }
}

/// <summary>On PostgreSQL the scrape carries Npgsql's own connection pool series, named after the instance.</summary>
[Collection("postgres")]
public sealed class PostgresMetricsTests(PostgresCluster cluster)
{
    [Fact]
    public async Task The_scrape_has_the_database_pool_series()
    {
        await using var server = await TestServer.StartAsync(OnPostgres.Storage(cluster), o => o.InstanceName = "green-2");
        await server.NewPlayerAsync();
        var metrics = new PrometheusText(await server.Http.GetStringAsync("/metrics", TestContext.Current.CancellationToken));
        Assert.Contains(metrics.LabelsOf("db_client_connection_count"), labels =>
            labels.GetValueOrDefault("db_client_connection_pool_name", "").Contains("yumlira green-2"));
    }
}
