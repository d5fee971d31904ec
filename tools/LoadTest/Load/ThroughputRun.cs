using Microsoft.Extensions.Logging;
using Yumlira.Protocol;
using Yumlira.Server;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Floors;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>
/// One storage engine's throughput case. Every load comes from another process (wrk, or this tool in client
/// mode), every floor is measured in the same run: reads against the server's empty endpoint (itself beside a
/// bare ASP.NET Core endpoint), writes against the raw engine doing the same write, the mix write for write
/// and read for read, then the same again with many more players in the database.
/// </summary>
public sealed class ThroughputRun(LoadSettings settings)
{
    private static readonly string[] ReadEndpoints = [Endpoints.Cookbook.Path, Endpoints.Upgrades.Path, Endpoints.Init.Path];

    public async Task RunAsync(Backend backend, ResultTable table)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        var small = settings.ActivePlayers;
        Say(backend, $"seeding {small:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, 0, small);

        Phase bare, bareLarge, empty, emptyOwnClient, mix;
        var reads = new Dictionary<string, Phase>();
        int cookbookBytes;
        await using (var host = await StartServerAsync(backend))
        {
            await WarmUpAsync(backend, host.Url);
            cookbookBytes = await ReplySizeAsync(host.Url, Requests("/cookbook", small));
            await using (var endpoint = await BareEndpoint.StartAsync(new byte[cookbookBytes]))
            {
                bare = await MeasuredAsync(null, () => ReadAsync(backend, "bare ASP.NET Core endpoint", endpoint.Url,
                    ReadRequests.WriteGet(settings.Folder, "bare", "/")));
                bareLarge = await MeasuredAsync(null, () => ReadAsync(backend, "bare endpoint, large reply", endpoint.Url,
                    ReadRequests.WriteGet(settings.Folder, "bare-large", "/large")));
            }
            var ping = ReadRequests.WriteGet(settings.Folder, "ping", "/api/ping");
            empty = await MeasuredAsync(null, () => ReadAsync(backend, "empty endpoint", host.Url, ping));
            emptyOwnClient = await MeasuredAsync(null, () => OwnClientAsync(backend, "empty endpoint, load client", host.Url, ["--requests", ping]));
            foreach (var path in ReadEndpoints)
                reads[path] = await MeasuredAsync(backend, () => ReadAsync(backend, path, host.Url, Requests(path, small)));
            mix = await MeasuredAsync(backend, () => MixAsync(backend, host.Url));
            foreach (var line in ClientLauncher.Actions) Console.WriteLine($"[{backend.Name}]   {line}");
        }
        Say(backend, "raw engine write floor…");
        var floor = await backend.MeasureWriteFloor(state, settings.Connections, settings.WarmUp, settings.Duration);
        Say(backend, "the game's store alone…");
        var store = await StoreWrites.MeasureAsync(backend, state, settings.Connections, settings.WarmUp, settings.Duration);

        Say(backend, $"seeding up to {settings.LargePlayers:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, small, settings.LargePlayers);
        Phase cookbookLarge, mixLarge;
        await using (var host = await StartServerAsync(backend))
        {
            await WarmUpAsync(backend, host.Url);
            cookbookLarge = await MeasuredAsync(backend, () => ReadAsync(backend, "/cookbook", host.Url, Requests("/cookbook", small)));
            mixLarge = await MeasuredAsync(backend, () => MixAsync(backend, host.Url));
        }

        table.Section($"{backend.Name}: {settings.Connections} connections, {small:N0} active players");
        table.Info("bare ASP.NET Core endpoint", bare.Text);
        table.Info("empty endpoint (GET /api/ping)", empty.Text, "bare endpoint", empty.PerSecond / bare.PerSecond);
        table.Info($"bare endpoint sending {cookbookBytes / 1024.0:0.0} KB (a \"/cookbook\" reply)", bareLarge.Text,
            "empty endpoint", bareLarge.PerSecond / empty.PerSecond);
        foreach (var path in ReadEndpoints)
        {
            var read = reads[path];
            var ratio = read.PerSecond / empty.PerSecond;
            table.Goal($"\"{path}\" (signed, {small:N0} devices{(read.WritesPerSecond > 0 ? $", {read.WritesPerSecond / 1000:0.0}k writes/s" : "")})",
                read.Text, "empty endpoint", ratio, "≥ 0.50", ratio >= 0.5 && read.Stats.Failures == 0);
        }
        table.Info($"raw engine write ({floor.Name})", ResultTable.Rate(floor));
        table.Info("the game's store alone", ResultTable.Rate(store), "raw engine write", store.PerSecond / floor.PerSecond);
        table.Info("empty endpoint through the load client", emptyOwnClient.Text);
        AddMix(table, "game mix", mix, floor, emptyOwnClient);
        table.Goal("game mix p99 at " + settings.Connections + " connections", $"{mix.Stats.P99Ms:0.0} ms", "", double.NaN, "< 20 ms",
            mix.Stats.P99Ms < 20);
        var cookbookFlat = cookbookLarge.PerSecond / reads["/cookbook"].PerSecond;
        table.Goal($"\"/cookbook\" with {settings.LargePlayers:N0} players", cookbookLarge.Text, $"with {small:N0}",
            cookbookFlat, "≥ 0.80 (flat)", cookbookFlat >= 0.8);
        var mixFlat = mixLarge.PerSecond / mix.PerSecond;
        table.Goal($"game mix with {settings.LargePlayers:N0} players", mixLarge.Text, $"with {small:N0}",
            mixFlat, "≥ 0.80 (flat)", mixFlat >= 0.8);
    }

    /// <summary>
    /// The mix held against its floors request for request: a write against the raw engine's write, anything else
    /// against the empty endpoint (both through the same load client). 1.00 means the mix ran at the floors' speed.
    /// </summary>
    private static void AddMix(ResultTable table, string name, Phase mix, LatencyStats floor, Phase empty)
    {
        var writes = Math.Min(mix.WritesPerSecond, mix.PerSecond);
        var others = mix.PerSecond - writes;
        var ratio = writes / floor.PerSecond + others / empty.PerSecond;
        table.Goal($"{name}: {writes / 1000:0.0}k writes/s + {others / 1000:0.0}k other/s", mix.Text,
            "raw write + empty endpoint", ratio, "≥ 0.50", ratio >= 0.5 && mix.Stats.Failures == 0);
    }

    private string Requests(string path, int devices) =>
        ReadRequests.Write(settings.Folder, Endpoints.All.Single(e => e.Path == path), LoadSettings.PassPhrase, devices);

    /// <summary>A fresh server compiles its hot code while it runs: the mix for a while first, so no phase pays for that.</summary>
    private async Task WarmUpAsync(Backend backend, string url)
    {
        Say(backend, "warming the server up…");
        await ClientLauncher.RunAsync("warm-up",
            ["--url", url, "--connections", settings.Connections.ToString(), "--warmup", "0", "--seconds", (settings.WarmUp.TotalSeconds * 3).ToString(),
             "--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()], null, null);
    }

    private static async Task<int> ReplySizeAsync(string url, string requestsFile)
    {
        var (path, body) = ReadRequests.Read(requestsFile)[0];
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        using var reply = await http.PostAsync(path, new StringContent(body ?? throw new InvalidOperationException(requestsFile + " starts with no form"), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        return (await reply.EnsureSuccessStatusCode().Content.ReadAsByteArrayAsync()).Length;
    }

    private Task<GameServerHost> StartServerAsync(Backend backend)
    {
        var options = new GameServerOptions
        {
            PassPhrase = LoadSettings.PassPhrase,
            LinksPassPhrase = LoadSettings.LinksPassPhrase,
            TimeProvider = new FastClock(30),
            MinimumLogLevel = LogLevel.Warning,
            // The load plays a thousand devices flat out; the per-device limit would answer most of it with 429.
            RateLimitBurst = 1_000_000,
            RateLimitPerSecond = 1_000_000,
        };
        backend.Configure(options);
        return GameServerHost.StartAsync(options);
    }

    private Task<LatencyStats> ReadAsync(Backend backend, string name, string url, string requests)
    {
        Say(backend, name + "…");
        return settings.Wrk is { } wrk
            ? WrkLauncher.RunAsync(wrk, name, url, requests, settings.WrkThreads, settings.Connections, settings.WarmUp, settings.Duration,
                _measuring, _stopped)
            : OwnClientAsync(backend, name, url, ["--requests", requests], quiet: true);
    }

    private Task<LatencyStats> MixAsync(Backend backend, string url) =>
        OwnClientAsync(backend, "game mix", url, ["--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()]);

    private Task<LatencyStats> OwnClientAsync(Backend backend, string name, string url, string[] args, bool quiet = false)
    {
        if (!quiet) Say(backend, name + "…");
        return ClientLauncher.RunAsync(name,
            ["--url", url, "--connections", settings.Connections.ToString(), "--warmup", settings.WarmUp.TotalSeconds.ToString(),
             "--seconds", settings.Duration.TotalSeconds.ToString(), .. args], _measuring, _stopped);
    }

    private Action? _measuring, _stopped;

    /// <summary>
    /// Runs a load from another process and takes, over exactly its measured time, the player writes committed
    /// (when a backend is given) and the CPU time this process spent serving it.
    /// </summary>
    private async Task<Phase> MeasuredAsync(Backend? counted, Func<Task<LatencyStats>> load)
    {
        long before = 0, after = 0;
        TimeSpan cpuBefore = default, cpuAfter = default;
        _measuring = () =>
        {
            if (counted != null) before = counted.CountWrites().GetAwaiter().GetResult();
            cpuBefore = Environment.CpuUsage.TotalTime;
        };
        _stopped = () =>
        {
            cpuAfter = Environment.CpuUsage.TotalTime;
            if (counted != null) after = counted.CountWrites().GetAwaiter().GetResult();
        };
        try
        {
            var stats = await load();
            return new Phase(stats, (after - before) / stats.Seconds, (cpuAfter - cpuBefore).TotalMicroseconds / Math.Max(1, stats.Count));
        }
        finally
        {
            _measuring = _stopped = null;
        }
    }

    private static void Say(Backend backend, string text) => Console.WriteLine($"[{backend.Name}] {text}");
}

/// <summary>One measured load: its figures, the writes it committed per second, the server's CPU time per request.</summary>
public sealed record Phase(LatencyStats Stats, double WritesPerSecond, double ServerCpuUs)
{
    public double PerSecond => Stats.PerSecond;
    public string Text => ResultTable.Rate(Stats) + $", {ServerCpuUs:0} µs CPU";
}
