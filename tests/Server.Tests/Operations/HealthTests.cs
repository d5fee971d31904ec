/*
 * Asks servers for their health over HTTP, both in normal running and while a schema migration is
 * held up. The two blocked cases follow one path: take the lock the migration needs on a separate
 * connection, start a child server without waiting for it to be ready, check that it is live but
 * answers 503 as not ready, release the lock, then poll until it is ready and create a player. The
 * lock must be held before the child starts, or the migration could finish before the first probe.
 * WaitForAsync is the shared polling loop.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>The probes: live while the process answers, ready only while game requests are taken.</summary>
public class HealthTests
{
    [Fact]
    public async Task A_running_server_is_live_and_ready_and_keeps_its_old_health_page()
    {
        await using var server = await TestServer.StartAsync();
        foreach (var path in new[] { "/healthz/live", "/healthz/ready", "/health" })
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(path, TestContext.Current.CancellationToken)).StatusCode);
        var ready = await server.Http.GetStringAsync("/healthz/ready", TestContext.Current.CancellationToken);
        Assert.Contains("\"storage\":{\"status\":\"Healthy\"", ready);
        Assert.Contains("\"refused\"", await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task While_the_schema_waits_to_migrate_the_server_is_live_but_not_ready_and_takes_no_game_request()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        // Another process holds the database's write lock: the migration waits for it.
        var locker = new SqliteConnection($"Data Source={storage.Path_};Pooling=false");
        // The connection string turns pooling off, so disposing this connection really closes it
        // and ends its open transaction. A pooled handle could stay open and go on holding the
        // lock.
        locker.Open();
        using (var begin = locker.CreateCommand())
        {
            // EXCLUSIVE takes the lock at once; SQLite's plain BEGIN is deferred and locks nothing
            // until the first read or write. The transaction belongs to the connection, so it
            // stays open after this command is disposed.
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }
        using var server = await ChildServer.StartAsync(storage.Path_, untilReady: false);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());

        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/healthz/live", TestContext.Current.CancellationToken)).StatusCode);
        var notReady = await server.Http.GetAsync("/healthz/ready", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
        Assert.Contains("migrating", await notReady.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        using (var init = await player.SendAsync("/init", SignedClient.Sign(player.DeviceId)))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, init.StatusCode);

        locker.Dispose(); // rolls back, releasing the lock
        await WaitForAsync(async () => (await server.Http.GetAsync("/healthz/ready")).IsSuccessStatusCode);
        Assert.True((await player.InitAsync()).Player().Int("id") > 100);
    }

    /// <summary>Polls what the server does on its own (a migration, a shutdown), never game time.</summary>
    internal static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        // 300 attempts with a 50 ms pause after each give at least 15 seconds, plus the time the
        // condition itself takes. An exception from the condition is not caught, so it ends the
        // wait at once.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (await condition()) return;
            await Task.Delay(50);
        }
        throw new TimeoutException("the server never got there");
    }
}

/// <summary>On PostgreSQL an instance waiting for another's migration is live, not ready, until that migration is done.</summary>
[Collection("postgres")]
public sealed class PostgresReadinessTests(PostgresCluster cluster)
{
    [Fact]
    public async Task An_instance_waiting_for_the_migration_lock_is_not_ready_until_it_is_released()
    {
        var storage = (PostgresTestStorage)Storage.OnPostgres.Storage(cluster);
        // Another instance migrating holds the migration lock.
        await using var other = await storage.OpenAsync();
        await using (var take = other.CreateCommand())
        {
            // An advisory lock taken this way belongs to the database session, not to the command
            // or a transaction. It is held until the same connection unlocks it or closes, so the
            // release below must also run on "other", with the same key.
            take.CommandText = "SELECT pg_advisory_lock(7201);";
            await take.ExecuteScalarAsync(TestContext.Current.CancellationToken);
        }
        using var server = await ChildServer.StartAsync("", new Dictionary<string, string?>
        {
            ["YUMLIRA_Storage"] = "postgres",
            ["YUMLIRA_PostgresConnectionString"] = storage.ConnectionString,
        }, untilReady: false);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/healthz/live", TestContext.Current.CancellationToken)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("/healthz/ready", TestContext.Current.CancellationToken)).StatusCode);

        await using (var release = other.CreateCommand())
        {
            release.CommandText = "SELECT pg_advisory_unlock(7201);";
            await release.ExecuteScalarAsync(TestContext.Current.CancellationToken);
        }
        await HealthTests.WaitForAsync(async () => (await server.Http.GetAsync("/healthz/ready")).IsSuccessStatusCode);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        Assert.True((await player.InitAsync()).Player().Int("id") > 100);
    }
}
