/*
 * Checks how a storage failure is reported, first on the outage tracker alone and then through a
 * running server. The first test drives the tracker with a manual clock and a probe it can switch,
 * so the log lines and their counts are exact. The second breaks the tables under a live server
 * and follows the effect through responses, metrics and console output. Order matters there: a
 * player must be in memory before the break, and metrics must be read before the server stops.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Yumlira.Server.Hosting;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Hosting;

/// <summary>A storage outage is three kinds of log line, not a stack trace per request; requests get 503 and Retry-After.</summary>
public class StorageOutageTests
{
    private sealed class Lines : ILogger
    {
        public List<string> Written { get; } = new();
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null!;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception is appended in full, so a stack trace passed to the logger would show
            // up in the compared lines. The lock is there because List does not support concurrent
            // writers.
            lock (Written) Written.Add(logLevel + " " + formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
    }

    [Fact]
    public async Task An_outage_logs_its_start_a_count_a_minute_and_its_end()
    {
        var clock = new ManualClock();
        var log = new Lines();
        var storageAnswers = false;
        // The probe reads the captured variable when it is called, so setting storageAnswers later
        // changes what the next check sees.
        var outage = new StorageOutage(log, clock, _ => Task.FromResult(storageAnswers));
        // Twenty failures a second for 150 seconds make 3000 in all. Full minutes end at 60 and
        // 120 seconds, each with 20 * 60 = 1200 failures, which gives the two warnings; the last
        // 30 seconds show up only in the closing total.
        for (var second = 0; second < 150; second++)
        {
            for (var i = 0; i < 20; i++) outage.Failed(new SqliteException("disk I/O error", 10));
            clock.AdvanceSeconds(1);
            await outage.CheckAsync(TestContext.Current.CancellationToken);
        }
        Assert.True(outage.IsDown);
        storageAnswers = true;
        await outage.CheckAsync(TestContext.Current.CancellationToken);
        Assert.True(outage.IsDown); // the last failure is too recent to call it over
        // The last failure came at second 149. The check at 150 was only one second later; this
        // one, at 160, is eleven seconds later and ends the outage, which is why the closing line
        // says 160 s.
        clock.AdvanceSeconds(10);
        await outage.CheckAsync(TestContext.Current.CancellationToken);
        Assert.False(outage.IsDown);

        Assert.Collection(log.Written,
            l => Assert.StartsWith("Error Storage unavailable, answering 503 until it is back: SqliteException", l),
            l => Assert.Equal("Warning Storage still unavailable: 1200 requests answered 503 in the last minute", l),
            l => Assert.Equal("Warning Storage still unavailable: 1200 requests answered 503 in the last minute", l),
            l => Assert.Equal("Information Storage available again after 160 s; 3000 requests were answered 503", l));
    }

    [Fact]
    public async Task Requests_that_meet_a_broken_storage_get_503_with_retry_after_and_no_log_line_each()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        using var server = await ChildServer.StartAsync(storage.Path_);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        // Init must come before the tables are broken, because it is what puts this player in the
        // server's memory.
        await player.InitAsync();
        // Without pooling, disposing the connection really closes it, so the test keeps no handle
        // on the database file.
        await using (var db = new SqliteConnection($"Data Source={storage.Path_};Pooling=false"))
        {
            db.Open();
            using var drop = db.CreateCommand();
            // The file stays a valid database that can be opened; only queries naming these two
            // tables fail. That breaks looking up a device and signing in while the server keeps
            // running.
            drop.CommandText = "DROP TABLE social_known_devices; ALTER TABLE devices RENAME TO devices_away;";
            drop.ExecuteNonQuery();
        }

        // A player the server holds in memory is still answered from there; one it must look up meets the broken storage.
        using (var held = await player.SendAsync("/cookbook", SignedClient.Sign(player.DeviceId)))
            Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        var unseen = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        // This device never signed on, so the server cannot answer it from memory and has to go to
        // storage on each of the 50 requests.
        for (var i = 0; i < 50; i++)
        {
            using var response = await unseen.SendAsync("/cookbook", SignedClient.Sign(unseen.DeviceId));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(StorageOutageMiddleware.RetryAfterSeconds), response.Headers.RetryAfter!.Delta);
        }
        using (var signIn = await server.Http.PostAsync("/social/signin", new FormUrlEncodedContent(
                   [new("name", "Anna"), new("password", SignedClient.TestPassword), new("deviceId", player.DeviceId)]), TestContext.Current.CancellationToken))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, signIn.StatusCode);
            Assert.Equal("{\"error\":\"storageUnavailable\"}", await signIn.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        }
        var metrics = new PrometheusText(await server.Http.GetStringAsync("/metrics", TestContext.Current.CancellationToken));
        // The refusals have no log line of their own, so the metrics are where they can be
        // counted: 50 for the cookbook and one for the sign-in.
        Assert.Equal(50, metrics.Sum("yumlira_refusals_total", ("endpoint", "/api/cookbook"), ("reason", "storageUnavailable")));
        Assert.Equal(1, metrics.Sum("yumlira_refusals_total", ("endpoint", "/social/signin"), ("reason", "storageUnavailable")));
        await server.StopAsync();

        var lines = server.Output.ToList();
        // Fifty-one requests met the broken storage, yet the start of the outage may be written
        // only once.
        Assert.Single(lines, l => l.Contains("Storage unavailable"));
        Assert.DoesNotContain(lines, l => l.Contains("/api/cookbook") || l.TrimStart().StartsWith("at ") || l.Contains("Unhandled"));
    }
}
