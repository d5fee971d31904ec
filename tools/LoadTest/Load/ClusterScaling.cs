/*
 * Starts four local clusters, seeds and warms up each one, then measures them in rounds and turns
 * the rounds into table rows. RunAsync is the entry point: each round takes the raw write floor
 * once, passes every cluster through MeasureAsync for the mix and the read, and ends with
 * TogetherAsync loading the two 2-instance clusters at once. The load comes from client processes
 * run by ClientLauncher, and MeasureAsync brackets their measured time with CPU readings and a
 * lock sampler. Report runs after the last round, and the clusters stay up until then because
 * every round needs all of them.
 */
using Npgsql;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Yumlira.Tools.Cluster;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>
/// The game's write mix and a read ("/cookbook") through haproxy with 1, 2 and 4 instances on one PostgreSQL each,
/// and 2 instances with the limits in each process instead of Redis (what the shared limits cost), beside the raw
/// Npgsql write floor. All the clusters run at once and are measured in turn, round after round: whatever else
/// the machine is doing weighs on every one alike, and each row is the median round. For each: where the CPU went
/// (instances, PostgreSQL, haproxy with Redis) and how many sessions waited on a lock, so the table shows where
/// the bottleneck sits.
/// </summary>
public sealed class ClusterScaling(LoadSettings settings, int poolPerInstance, int rounds)
{
    /// <summary>
    /// Serves as the key of the cluster and result dictionaries by value equality, so no two setups
    /// may share both instance count and limit mode.
    /// </summary>
    private sealed record Setup(int Instances, bool Shared)
    {
        /// <summary>
        /// Gives "1 instance" or "2 instances, limits in process"; the suffix tells the two
        /// 2-instance setups apart in the measurement names.
        /// </summary>
        public string Name => $"{Instances} instance{(Instances > 1 ? "s" : "")}{(Shared ? "" : ", limits in process")}";
    }

    /// <summary>
    /// The core figures are CPU seconds spent per measured second, so 30 s of CPU over a 10 s run
    /// is 3.0 cores. LockWaits is the mean of the samples taken during the run.
    /// </summary>
    private sealed record Figures(LatencyStats Stats, double InstanceCores, double PostgresCores, double ProxyCores, double ClientCores,
        double LockWaits, string Load);

    private sealed record Round(Figures Mix, Figures Read, LatencyStats Floor);

    /// <summary>The same load on the cluster with limits in Redis and the one with limits in process, sent at the same time.</summary>
    private sealed record SideBySide(LatencyStats Redis, LatencyStats InProcess)
    {
        /// <summary>
        /// Above 1 the cluster with limits in Redis was the faster; 0.95 means it carried 5% fewer
        /// requests per second.
        /// </summary>
        public double Ratio => Redis.PerSecond / InProcess.PerSecond;
    }

    public async Task RunAsync(ResultTable table)
    {
        if (LocalCluster.Missing() is { } missing)
        {
            table.Section($"cluster: {missing}, skipped (apt-get install postgresql redis-server haproxy)");
            return;
        }
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        // One serialized player serves all seeded rows and the write floor, so every database
        // starts from the same state.
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        // Positions matter: the floor uses entry 0, and the side-by-side runs pair entries 1 and
        // 3, which differ only in where the limits live.
        Setup[] setups = [new(1, true), new(2, true), new(4, true), new(2, false)];
        var clusters = new Dictionary<Setup, LocalCluster>();
        try
        {
            foreach (var setup in setups)
            {
                // Stored as soon as it has started, so the finally block also stops the clusters
                // already up when a later start, seeding or warm-up throws.
                var cluster = clusters[setup] = await StartAsync(setup);
                Console.WriteLine($"[cluster {setup.Name}] seeding {settings.ActivePlayers:N0} players…");
                await PlayerSeeder.SeedAsync(LoadClient(cluster), state, 0, settings.ActivePlayers);
                // The figures are dropped, and the client's own warm-up is 0 because the whole run
                // is one.
                await ClientLauncher.RunAsync("warm-up", ClientArgs(cluster.FrontUrl, settings.WarmUp.TotalSeconds * 2, 0, Mix()), null, null);
            }
            var results = setups.ToDictionary(s => s, _ => new List<Round>());
            var sideBySide = new List<(SideBySide Mix, SideBySide Read)>();
            for (var round = 1; round <= rounds; round++)
            {
                Console.WriteLine($"[cluster] round {round} of {rounds}: raw Npgsql write floor…");
                // Measured once a round, on the first cluster's database, and shared by the Round
                // records of all setups.
                var floor = await LoadClient(clusters[setups[0]]).MeasureWriteFloor(state, settings.Connections, settings.WarmUp, settings.Duration);
                foreach (var setup in setups)
                {
                    var cluster = clusters[setup];
                    var mix = await MeasureAsync(cluster, "write mix, " + setup.Name, Mix());
                    var read = await MeasureAsync(cluster, "read /cookbook, " + setup.Name, ReadLoad());
                    results[setup].Add(new Round(mix, read, floor));
                }
                // The mix pair has finished before the read pair starts, so only two loads ever
                // run together.
                sideBySide.Add((await TogetherAsync(clusters[setups[1]], clusters[setups[3]], "write mix", Mix()),
                    await TogetherAsync(clusters[setups[1]], clusters[setups[3]], "read /cookbook", ReadLoad())));
            }
            Report(table, setups, results, sideBySide);
        }
        finally
        {
            foreach (var cluster in clusters.Values) await cluster.DisposeAsync();
        }
    }

    private void Report(ResultTable table, Setup[] setups, Dictionary<Setup, List<Round>> results, List<(SideBySide Mix, SideBySide Read)> sideBySide)
    {
        table.Section($"cluster through haproxy: {settings.Connections} connections, {settings.ActivePlayers:N0} players, Npgsql game pool " +
                      $"{poolPerInstance} per instance, median of {rounds} interleaved rounds of {settings.Duration.TotalSeconds:0} s, " +
                      $"{Environment.ProcessorCount} cores shared by the load, the proxies, the instances and the databases");
        // Every setup's list holds the same floor for a given round, so the first setup's list is
        // enough.
        var floors = results[setups[0]].Select(r => r.Floor).ToList();
        table.Info("raw Npgsql write (the floor)", Text(Median(floors, f => f.PerSecond)));
        foreach (var setup in setups)
        {
            // The ratio divides by the floor of the round picked here, not by the median floor
            // above, so both rates come from one round.
            var mix = Median(results[setup], r => r.Mix.Stats.PerSecond);
            table.Info(mix.Mix.Stats.Name, Text(mix.Mix.Stats), "raw Npgsql write, same round", mix.Mix.Stats.PerSecond / mix.Floor.PerSecond);
            table.Info("  where the time went", Where(mix.Mix));
            // Picked anew by read rate, so this row may come from another round than the mix row.
            var read = Median(results[setup], r => r.Read.Stats.PerSecond).Read;
            table.Info(read.Stats.Name, Text(read.Stats));
            table.Info("  where the time went", Where(read));
        }
        // Sent at the same time, the two loads share whatever the machine is doing at that moment.
        foreach (var (name, pick) in new (string, Func<(SideBySide Mix, SideBySide Read), SideBySide>)[] { ("write mix", r => r.Mix), ("read /cookbook", r => r.Read) })
        {
            // Sorted by ratio, so the rounds are printed from lowest to highest and not in the
            // order run.
            var runs = sideBySide.Select(pick).OrderBy(r => r.Ratio).ToList();
            var middle = runs[runs.Count / 2];
            table.Info($"{name}, 2 instances, limits in Redis, side by side", $"{Text(middle.Redis)} vs {Text(middle.InProcess)}; rounds " +
                string.Join(", ", runs.Select(r => r.Ratio.ToString("0.00"))), "limits in process, at the same time", middle.Ratio);
        }
    }

    private static T Median<T>(IEnumerable<T> items, Func<T, double> by)
    {
        // Returns a whole item and not an averaged value, so the rate, latencies and CPU shown
        // together come from one round. Three items give index 1, four give index 2, the upper of
        // the middle two; an empty list throws.
        var sorted = items.OrderBy(by).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Where(Figures f) =>
        $"instances {f.InstanceCores:0.0} cores, PostgreSQL {f.PostgresCores:0.0}, haproxy and Redis {f.ProxyCores:0.0}, load client {f.ClientCores:0.0}; " +
        $"{f.LockWaits:0.0} sessions waiting on locks; load average {f.Load}";

    /// <summary>The seeder and the floor: one client of the cluster's database with as many connections as the load has.</summary>
    private Backend LoadClient(LocalCluster cluster) => Backend.Postgres(cluster.Postgres.ConnectionString(settings.Connections + 4));

    /// <summary>
    /// Asks for as many devices as RunAsync seeded in every cluster.
    /// </summary>
    private string[] ReadLoad() =>
        ["--requests", ReadRequests.Write(settings.Folder, Yumlira.Protocol.Endpoints.Cookbook, LoadSettings.PassPhrase, settings.ActivePlayers)];

    private async Task<SideBySide> TogetherAsync(LocalCluster redis, LocalCluster inProcess, string name, string[] load)
    {
        Console.WriteLine($"[cluster] {name}, 2 instances, limits in Redis and in process side by side…");
        var seconds = settings.Duration.TotalSeconds;
        var warmUp = settings.WarmUp.TotalSeconds;
        // Both clients get the same warm-up and length and start together. With no callbacks
        // passed, only latency figures come back, no CPU or lock figures.
        var both = await Task.WhenAll(
            ClientLauncher.RunAsync(name + ", limits in Redis", ClientArgs(redis.FrontUrl, seconds, warmUp, load), null, null),
            ClientLauncher.RunAsync(name + ", limits in process", ClientArgs(inProcess.FrontUrl, seconds, warmUp, load), null, null));
        return new SideBySide(both[0], both[1]);
    }

    private string[] Mix() => ["--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()];

    /// <summary>
    /// Fractions are written with a point whatever the machine's locale, so 2.5 never reaches the
    /// client as "2,5".
    /// </summary>
    private string[] ClientArgs(string url, double seconds, double warmUp, string[] load) =>
        ["--url", url, "--connections", settings.Connections.ToString(), "--warmup", warmUp.ToString(System.Globalization.CultureInfo.InvariantCulture),
         "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. load];

    private Task<LocalCluster> StartAsync(Setup setup)
    {
        Console.WriteLine($"[cluster] starting {setup.Name}…");
        // Built first so that ConnectionsPerInstance can be read from it for the connection limit
        // below. With 4 instances and 64 load connections that limit is 4 × ConnectionsPerInstance
        // + 84.
        var options = new ClusterOptions { Instances = setup.Instances, PoolPerInstance = poolPerInstance };
        return LocalCluster.StartAsync(options with
        {
            SharedLimits = setup.Shared,
            // Every instance's two pools, and room for the seeder and the floor (one connection per load connection).
            MaxConnections = options.ConnectionsPerInstance * setup.Instances + settings.Connections + 20,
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
        var instances = cluster.Instances.Select(i => i.Process).OfType<System.Diagnostics.Process>().ToList();
        // OfType drops nulls, so a cluster without a Redis process counts haproxy alone.
        var proxies = new[] { cluster.Proxy.Process, cluster.Redis?.Process }.OfType<System.Diagnostics.Process>().ToList();
        TimeSpan instancesBefore = default, instancesAfter = default, postgresBefore = default, postgresAfter = default;
        TimeSpan proxiesBefore = default, proxiesAfter = default, clientBefore = default, clientAfter = default;
        // Filled by the sampler task and read only after that task has been awaited, so the list
        // needs no lock.
        var waits = new List<int>();
        using var sampling = new CancellationTokenSource();
        Task? sampler = null;
        // Only a fallback: the first callback replaces it with a reading taken when measuring
        // starts.
        var loadAverage = ProcessCpu.LoadAverage();
        var stats = await ClientLauncher.RunAsync(name, ClientArgs(cluster.FrontUrl, settings.Duration.TotalSeconds, settings.WarmUp.TotalSeconds, load),
            () =>
            {
                // These are totals since each process started; subtracting them later leaves out
                // seeding, warm-up and earlier rounds.
                instancesBefore = ProcessCpu.Of(instances);
                postgresBefore = ProcessCpu.OfPostgres(cluster.Postgres.Data);
                proxiesBefore = ProcessCpu.Of(proxies);
                clientBefore = ProcessCpu.Of(new[] { ClientLauncher.Running }.OfType<System.Diagnostics.Process>());
                loadAverage = ProcessCpu.LoadAverage();
                sampler = SampleLockWaitsAsync(cluster.Postgres.ConnectionString(1), waits, sampling.Token);
            },
            () =>
            {
                instancesAfter = ProcessCpu.Of(instances);
                postgresAfter = ProcessCpu.OfPostgres(cluster.Postgres.Data);
                proxiesAfter = ProcessCpu.Of(proxies);
                // The client must still be running here, because ProcessCpu.Of adds nothing for an
                // exited process and the difference would turn negative.
                clientAfter = ProcessCpu.Of(new[] { ClientLauncher.Running }.OfType<System.Diagnostics.Process>());
                // Wakes the sampler from its delay, so it ends after at most the query in
                // progress.
                sampling.Cancel();
            });
        // Null when the first callback never ran. Awaiting also brings out a failure of the
        // sampler's connection or query.
        if (sampler is not null) await sampler;
        var seconds = stats.Seconds;
        // Average throws on an empty list, so a run without samples reports 0 waits.
        return new Figures(stats, (instancesAfter - instancesBefore).TotalSeconds / seconds, (postgresAfter - postgresBefore).TotalSeconds / seconds,
            (proxiesAfter - proxiesBefore).TotalSeconds / seconds, (clientAfter - clientBefore).TotalSeconds / seconds, waits.Count == 0 ? 0 : waits.Average(), loadAverage);
    }

    private static async Task SampleLockWaitsAsync(string connectionString, List<int> waits, CancellationToken stop)
    {
        // Without pooling, disposing really closes the connection, so no idle sampler session
        // stays on the server between measurements.
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false };
        await using var db = new NpgsqlConnection(builder.ConnectionString);
        await db.OpenAsync(CancellationToken.None);
        // Counts sessions of the whole server waiting on heavyweight locks, such as those on rows
        // and tables; lightweight internal locks carry another type and stay out.
        await using var query = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock';", db);
        // The token is checked between samples and not handed to the query, so stopping cuts no
        // query short. The first sample is taken at once, later ones 200 ms after the previous one
        // finished.
        while (!stop.IsCancellationRequested)
        {
            waits.Add(Convert.ToInt32(await query.ExecuteScalarAsync(CancellationToken.None)));
            try
            {
                // Cancelling throws out of the wait; the exception is swallowed and the loop
                // condition then ends the method normally.
                await Task.Delay(200, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    /// <summary>
    /// A rate of 12,340 a second prints as "12.34k/s"; the failure count appears only when it is
    /// above zero.
    /// </summary>
    private static string Text(LatencyStats s) =>
        $"{s.PerSecond / 1000:0.00}k/s, p50 {s.P50Ms:0.0} ms, p99 {s.P99Ms:0.0} ms" + (s.Failures > 0 ? $", {s.Failures} failed" : "");
}
