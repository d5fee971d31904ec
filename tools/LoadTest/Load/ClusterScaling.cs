using Npgsql;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Yumlira.Tools.Cluster;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>
/// The game's write mix and a read ("/cookbook") through haproxy with 1, 2 and 4 instances on one PostgreSQL, and
/// 2 instances with the limits in each process instead of Redis (what the shared limits cost), beside the raw
/// Npgsql write floor of the same run. For each phase: where the CPU went (instances, PostgreSQL) and how many
/// sessions waited on a lock on average, so the table says where the bottleneck sits.
/// </summary>
public sealed class ClusterScaling(LoadSettings settings, int poolPerInstance)
{
    private sealed record Figures(LatencyStats Stats, double InstanceCores, double PostgresCores, double LockWaits, string Load);

    public async Task RunAsync(ResultTable table)
    {
        if (LocalCluster.Missing() is { } missing)
        {
            table.Section($"cluster: {missing}, skipped (apt-get install postgresql redis-server haproxy)");
            return;
        }
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        table.Section($"cluster through haproxy: {settings.Connections} connections, {settings.ActivePlayers:N0} players, " +
                      $"Npgsql pool {poolPerInstance} per instance and pool, {Environment.ProcessorCount} cores shared by all");
        LatencyStats? floor = null;
        Figures? sharedTwo = null;
        foreach (var (instances, shared) in new[] { (1, true), (2, true), (4, true), (2, false) })
        {
            await using var cluster = await StartAsync(instances, shared);
            // The seeder and the floor are one client of the database with as many connections as the load has.
            var backend = Backend.Postgres(cluster.Postgres.ConnectionString(settings.Connections + 4));
            Console.WriteLine($"[cluster {instances}{(shared ? "" : ", no Redis")}] seeding {settings.ActivePlayers:N0} players…");
            await PlayerSeeder.SeedAsync(backend, state, 0, settings.ActivePlayers);
            if (floor is null)
            {
                Console.WriteLine("[cluster] raw Npgsql write floor…");
                floor = await backend.MeasureWriteFloor(state, settings.Connections, settings.WarmUp, settings.Duration);
                table.Info("raw Npgsql write (the floor)", Text(floor));
            }
            await ClientLauncher.RunAsync("warm-up", ClientArgs(cluster.FrontUrl, settings.WarmUp.TotalSeconds * 2, 0, Mix()), null, null);
            var name = $"{instances} instance{(instances > 1 ? "s" : "")}{(shared ? "" : ", limits in process")}";
            var mix = await MeasureAsync(cluster, "write mix, " + name, Mix());
            var read = await MeasureAsync(cluster, "read /cookbook, " + name,
                ["--requests", ReadRequests.Write(settings.Folder, Yumlira.Protocol.Endpoints.Cookbook, LoadSettings.PassPhrase, settings.ActivePlayers)]);
            foreach (var figures in new[] { mix, read })
            {
                var ratio = figures == mix ? figures.Stats.PerSecond / floor.PerSecond : (double?)null;
                table.Info(figures.Stats.Name, Text(figures.Stats), ratio is null ? "" : "raw Npgsql write", ratio);
                table.Info("  where the time went", $"instances {figures.InstanceCores:0.0} cores, PostgreSQL {figures.PostgresCores:0.0} cores, " +
                                                   $"{figures.LockWaits:0.0} sessions waiting on locks, load average {figures.Load}");
            }
            if (instances == 2 && shared) sharedTwo = mix;
            if (!shared && sharedTwo is not null)
                table.Info("write mix with limits in Redis", Text(sharedTwo.Stats), "limits in process", sharedTwo.Stats.PerSecond / mix.Stats.PerSecond);
        }
    }

    private string[] Mix() => ["--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()];

    private string[] ClientArgs(string url, double seconds, double warmUp, string[] load) =>
        ["--url", url, "--connections", settings.Connections.ToString(), "--warmup", warmUp.ToString(System.Globalization.CultureInfo.InvariantCulture),
         "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. load];

    private Task<LocalCluster> StartAsync(int instances, bool shared)
    {
        Console.WriteLine($"[cluster] starting {instances} instance(s){(shared ? " with Redis" : " without Redis")}…");
        return LocalCluster.StartAsync(new ClusterOptions
        {
            Instances = instances,
            SharedLimits = shared,
            PoolPerInstance = poolPerInstance,
            // Two pools per instance (the game's and the social service's), room for the floor and psql.
            MaxConnections = Math.Max(100, poolPerInstance * 2 * 4 + settings.Connections + 20),
            Settings = new Dictionary<string, string>
            {
                ["YUMLIRA_PassPhrase"] = LoadSettings.PassPhrase,
                ["YUMLIRA_LinksPassPhrase"] = LoadSettings.LinksPassPhrase,
                ["Logging__LogLevel__Default"] = "Warning",
                // The load plays its devices flat out: the per-device limit is still asked every request, but never says no.
                ["YUMLIRA_RateLimitBurst"] = "1000000",
                ["YUMLIRA_RateLimitPerSecond"] = "1000000",
                ["DOTNET_gcServer"] = "1",
            },
        });
    }

    private async Task<Figures> MeasureAsync(LocalCluster cluster, string name, string[] load)
    {
        Console.WriteLine($"[cluster] {name}…");
        var instances = cluster.Instances.Select(i => i.Process!).ToList();
        TimeSpan instancesBefore = default, instancesAfter = default, postgresBefore = default, postgresAfter = default;
        var waits = new List<int>();
        using var sampling = new CancellationTokenSource();
        Task? sampler = null;
        var loadAverage = ProcessCpu.LoadAverage();
        var stats = await ClientLauncher.RunAsync(name, ClientArgs(cluster.FrontUrl, settings.Duration.TotalSeconds, settings.WarmUp.TotalSeconds, load),
            () =>
            {
                instancesBefore = ProcessCpu.Of(instances);
                postgresBefore = ProcessCpu.OfPostgres(cluster.Postgres.Data);
                loadAverage = ProcessCpu.LoadAverage();
                sampler = SampleLockWaitsAsync(cluster.GameConnectionString, waits, sampling.Token);
            },
            () =>
            {
                instancesAfter = ProcessCpu.Of(instances);
                postgresAfter = ProcessCpu.OfPostgres(cluster.Postgres.Data);
                sampling.Cancel();
            });
        if (sampler is not null) await sampler;
        var seconds = stats.Seconds;
        return new Figures(stats, (instancesAfter - instancesBefore).TotalSeconds / seconds, (postgresAfter - postgresBefore).TotalSeconds / seconds,
            waits.Count == 0 ? 0 : waits.Average(), loadAverage);
    }

    private static async Task SampleLockWaitsAsync(string connectionString, List<int> waits, CancellationToken stop)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false };
        await using var db = new NpgsqlConnection(builder.ConnectionString);
        await db.OpenAsync(CancellationToken.None);
        await using var query = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock';", db);
        while (!stop.IsCancellationRequested)
        {
            waits.Add(Convert.ToInt32(await query.ExecuteScalarAsync(CancellationToken.None)));
            try
            {
                await Task.Delay(200, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private static string Text(LatencyStats s) =>
        $"{s.PerSecond / 1000:0.00}k/s, p50 {s.P50Ms:0.0} ms, p99 {s.P99Ms:0.0} ms" + (s.Failures > 0 ? $", {s.Failures} failed" : "");
}
