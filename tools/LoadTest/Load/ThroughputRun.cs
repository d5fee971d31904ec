using Microsoft.Extensions.Logging;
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
    private static readonly string[] ReadEndpoints = ["/cookbook", "/upgrades", "/init"];

    public async Task RunAsync(Backend backend, ResultTable table)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        var small = settings.ActivePlayers;
        Say(backend, $"seeding {small:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, 0, small);

        LatencyStats bare;
        await using (var endpoint = await BareEndpoint.StartAsync())
            bare = await ReadAsync(backend, "bare ASP.NET Core endpoint", endpoint.Url, ReadRequests.WriteGet(settings.Folder, "bare", "/"));

        LatencyStats empty, emptyOwnClient;
        var reads = new Dictionary<string, (LatencyStats Stats, double Writes)>();
        (LatencyStats Stats, double Writes) mix;
        await using (var host = await StartServerAsync(backend))
        {
            var ping = ReadRequests.WriteGet(settings.Folder, "ping", "/api/ping");
            empty = await ReadAsync(backend, "empty endpoint", host.Url, ping);
            emptyOwnClient = await OwnClientAsync(backend, "empty endpoint, load client", host.Url, ["--requests", ping]);
            foreach (var path in ReadEndpoints)
                reads[path] = await CountedAsync(backend, () => ReadAsync(backend, path, host.Url, Requests(path, small)));
            mix = await CountedAsync(backend, () => MixAsync(backend, host.Url));
        }
        Say(backend, "raw engine write floor…");
        var floor = await backend.MeasureWriteFloor(state, settings.Connections, settings.WarmUp, settings.Duration);
        Say(backend, "the game's store alone…");
        var store = await StoreWrites.MeasureAsync(backend, state, settings.Connections, settings.WarmUp, settings.Duration);

        Say(backend, $"seeding up to {settings.LargePlayers:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, small, settings.LargePlayers);
        (LatencyStats Stats, double Writes) cookbookLarge, mixLarge;
        await using (var host = await StartServerAsync(backend))
        {
            cookbookLarge = await CountedAsync(backend, () => ReadAsync(backend, "/cookbook", host.Url, Requests("/cookbook", small)));
            mixLarge = await CountedAsync(backend, () => MixAsync(backend, host.Url));
        }

        table.Section($"{backend.Name}: {settings.Connections} connections, {small:N0} active players");
        table.Info("bare ASP.NET Core endpoint", ResultTable.Rate(bare));
        table.Info("empty endpoint (GET /api/ping)", ResultTable.Rate(empty), "bare endpoint", empty.PerSecond / bare.PerSecond);
        foreach (var path in ReadEndpoints)
        {
            var (stats, writes) = reads[path];
            var ratio = stats.PerSecond / empty.PerSecond;
            table.Goal($"\"{path}\" (signed, {small:N0} devices{(writes > 0 ? $", {writes / 1000:0.0}k writes/s" : "")})",
                ResultTable.Rate(stats), "empty endpoint", ratio, "≥ 0.50", ratio >= 0.5 && stats.Failures == 0);
        }
        table.Info($"raw engine write ({floor.Name})", ResultTable.Rate(floor));
        table.Info("the game's store alone", ResultTable.Rate(store), "raw engine write", store.PerSecond / floor.PerSecond);
        table.Info("empty endpoint through the load client", ResultTable.Rate(emptyOwnClient));
        AddMix(table, "game mix", mix, floor, emptyOwnClient);
        table.Goal("game mix p99 at " + settings.Connections + " connections", $"{mix.Stats.P99Ms:0.0} ms", "", double.NaN, "< 20 ms",
            mix.Stats.P99Ms < 20);
        var cookbookFlat = cookbookLarge.Stats.PerSecond / reads["/cookbook"].Stats.PerSecond;
        table.Goal($"\"/cookbook\" with {settings.LargePlayers:N0} players", ResultTable.Rate(cookbookLarge.Stats), $"with {small:N0}",
            cookbookFlat, "≥ 0.80 (flat)", cookbookFlat >= 0.8);
        var mixFlat = mixLarge.Stats.PerSecond / mix.Stats.PerSecond;
        table.Goal($"game mix with {settings.LargePlayers:N0} players", ResultTable.Rate(mixLarge.Stats), $"with {small:N0}",
            mixFlat, "≥ 0.80 (flat)", mixFlat >= 0.8);
    }

    /// <summary>
    /// The mix held against its floors request for request: a write against the raw engine's write, anything else
    /// against the empty endpoint (both through the same load client). 1.00 means the mix ran at the floors' speed.
    /// </summary>
    private static void AddMix(ResultTable table, string name, (LatencyStats Stats, double Writes) mix, LatencyStats floor, LatencyStats empty)
    {
        var writes = Math.Min(mix.Writes, mix.Stats.PerSecond);
        var others = mix.Stats.PerSecond - writes;
        var ratio = writes / floor.PerSecond + others / empty.PerSecond;
        table.Goal($"{name}: {writes / 1000:0.0}k writes/s + {others / 1000:0.0}k other/s", ResultTable.Rate(mix.Stats),
            "raw write + empty endpoint", ratio, "≥ 0.50", ratio >= 0.5 && mix.Stats.Failures == 0);
    }

    private string Requests(string path, int devices) =>
        ReadRequests.Write(settings.Folder, path, LoadSettings.PassPhrase, devices, path == "/init" ? SignedForms.InitFields : []);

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

    private Action _measuring, _stopped;

    /// <summary>Runs a load and counts the player writes committed while it was measured.</summary>
    private async Task<(LatencyStats, double)> CountedAsync(Backend backend, Func<Task<LatencyStats>> load)
    {
        long before = 0, after = 0;
        _measuring = () => before = backend.CountWrites().GetAwaiter().GetResult();
        _stopped = () => after = backend.CountWrites().GetAwaiter().GetResult();
        try
        {
            var stats = await load();
            return (stats, (after - before) / stats.Seconds);
        }
        finally
        {
            _measuring = _stopped = null;
        }
    }

    private static void Say(Backend backend, string text) => Console.WriteLine($"[{backend.Name}] {text}");
}
