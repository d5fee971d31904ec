namespace Yumlira.Tools.Cluster;

/// <summary>
/// The game's scaled-out form on one machine, on loopback, in a folder of its own: a PostgreSQL cluster, a Redis,
/// N game server instances and haproxy in front. The schema is migrated once (--migrate-only) before the instances start.
/// Everything it started is stopped by <see cref="DisposeAsync"/>.
/// </summary>
public sealed class LocalCluster : IAsyncDisposable
{
    /// <summary>The proxy checks this path of each instance: an instance migrating or stopping is taken out of rotation.</summary>
    public const string HealthPath = GameInstance.ReadyPath;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private readonly string _folder;
    private readonly bool _ownsFolder;

    private LocalCluster(ClusterOptions options, string folder, bool ownsFolder)
    {
        Options = options;
        _folder = folder;
        _ownsFolder = ownsFolder;
    }

    public ClusterOptions Options { get; }
    public ThrowawayPostgres Postgres { get; private set; } = null!;
    public RedisProcess? Redis { get; private set; }
    public List<GameInstance> Instances { get; } = [];
    public HaProxy Proxy { get; private set; } = null!;
    public string FrontUrl => Proxy.Url;
    public string GameConnectionString => Postgres.ConnectionString(Options.PoolPerInstance);

    /// <summary>What this machine lacks for a cluster, or null when it has it all.</summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        if (ThrowawayPostgres.FindBinaries() is null) missing.Add("postgresql");
        if (!OnPath("redis-server")) missing.Add("redis-server");
        if (!OnPath("haproxy")) missing.Add("haproxy");
        if (!File.Exists(GameInstance.ServerAssembly)) missing.Add("the server build beside " + AppContext.BaseDirectory);
        return missing.Count == 0 ? null : "missing: " + string.Join(", ", missing);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    public static async Task<LocalCluster> StartAsync(ClusterOptions options)
    {
        var owns = string.IsNullOrEmpty(options.Folder);
        var folder = owns ? Directory.CreateTempSubdirectory("yumlira-cluster-").FullName : Path.GetFullPath(options.Folder);
        Directory.CreateDirectory(folder);
        // The database runs as the postgres user when this runs as root: it must reach its folder inside this one.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute
            | UnixFileMode.OtherExecute);
        var cluster = new LocalCluster(options, folder, owns);
        try
        {
            await cluster.StartPartsAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private async Task StartPartsAsync()
    {
        var postgresStart = ThrowawayPostgres.StartAsync(Path.Combine(_folder, "postgres"), Options.ResolvedMaxConnections);
        if (Options.SharedLimits) Redis = await RedisProcess.StartAsync(Path.Combine(_folder, "redis"));
        Postgres = await postgresStart;
        for (var i = 0; i < Options.Instances; i++) Instances.Add(new GameInstance($"game{i + 1}", Processes.FreePort(), SettingsFor(i)));
        // The schema is migrated once, as a deployment would, before any instance starts.
        await Instances[0].MigrateAsync(StartTimeout);
        await Task.WhenAll(Instances.Select(instance => instance.StartAsync(StartTimeout)));
        Proxy = await HaProxy.StartAsync(Path.Combine(_folder, "haproxy"), Instances, HealthPath);
        await WaitAllUpAsync();
    }

    private Dictionary<string, string> SettingsFor(int index)
    {
        var settings = new Dictionary<string, string>
        {
            ["YUMLIRA_Storage"] = "postgres",
            ["YUMLIRA_PostgresConnectionString"] = GameConnectionString,
            ["YUMLIRA_RedisConnectionString"] = Redis?.ConnectionString ?? "",
            ["YUMLIRA_TrustedProxies"] = "127.0.0.1",
            ["YUMLIRA_InstanceName"] = $"game{index + 1}",
            ["DOTNET_gcServer"] = "0",
        };
        foreach (var (name, value) in Options.Settings) settings[name] = value;
        return settings;
    }

    /// <summary>Waits until the proxy's checks see every running instance up.</summary>
    public async Task WaitAllUpAsync()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var up = 0;
            foreach (var instance in Instances)
                if ((await Proxy.StatusOfAsync(instance)).StartsWith("UP", StringComparison.Ordinal)) up++;
            if (up == Instances.Count(i => i.Running)) return;
            await Task.Delay(100);
        }
        throw new TimeoutException("the proxy did not see every instance up");
    }

    /// <summary>
    /// One instance out of rotation, its open requests finished, stopped gracefully, started again and put back:
    /// the rolling restart of a deployment.
    /// </summary>
    public async Task RestartAsync(GameInstance instance)
    {
        await Proxy.DrainAsync(instance);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (await Proxy.SessionsOnAsync(instance) > 0 && DateTime.UtcNow < until) await Task.Delay(50);
        await instance.StopAsync();
        await instance.StartAsync(StartTimeout);
        await Proxy.ReadmitAsync(instance);
        var back = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!(await Proxy.StatusOfAsync(instance)).StartsWith("UP", StringComparison.Ordinal) && DateTime.UtcNow < back) await Task.Delay(50);
    }

    public async ValueTask DisposeAsync()
    {
        if (Proxy is not null) await Proxy.StopAsync();
        await Task.WhenAll(Instances.Select(instance => instance.StopAsync()));
        if (Redis is not null) await Redis.StopAsync();
        if (Postgres is not null) await Postgres.StopAsync();
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
