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
/// mode), every floor is measured in the same run, each comparison in alternating rounds: reads against a bare
/// ASP.NET Core endpoint reading the very same signed forms; the write mix (slot machine 3 : purchase 2 : upgrade 1)
/// write for write against the raw engine's UPDATE, at its peak and its p99 again paced at half that rate; the game's
/// whole mix against the raw write and the empty endpoint; then reads across every player of a much larger database
/// against the same reads across the active players only.
/// </summary>
public sealed class ThroughputRun(LoadSettings settings)
{
    private static readonly string[] ReadEndpoints =
        [Endpoints.Cookbook.Path, Endpoints.CommandsReload.Path, Endpoints.Init.Path, Endpoints.Upgrades.Path];

    public async Task RunAsync(Backend backend, ResultTable table)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = SeededState(content);
        var small = settings.ActivePlayers;
        Say(backend, $"seeding {small:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, 0, small);

        Phase bare, bareLarge, ping;
        var reads = new Dictionary<string, Paired>();
        Paired peak, mix;
        Paired? tail = null;
        List<Phase> halfPeak = new();
        double halfRate;
        var lags = new List<PacedLag>();
        int cookbookBytes;
        List<string> mixActions;
        LatencyStats? ledgerFloor = null;
        await using (var host = await StartServerAsync(backend))
        {
            await WarmUpAsync(backend, host.Url);
            cookbookBytes = await ReplySizeAsync(host.Url, Requests("/cookbook", small));
            bare = bareLarge = ping = Phase.None;
            if (!settings.WritesOnly)
            {
                await using (var endpoint = await BareEndpoint.StartAsync(new byte[cookbookBytes]))
                {
                    bare = await MeasuredAsync(null, null, () => ReadAsync(backend, "bare ASP.NET Core endpoint", endpoint.Url,
                        ReadRequests.WriteGet(settings.Folder, "bare", "/")));
                    bareLarge = await MeasuredAsync(null, null, () => ReadAsync(backend, "bare endpoint, large reply", endpoint.Url,
                        ReadRequests.WriteGet(settings.Folder, "bare-large", "/large")));
                    var pingFile = ReadRequests.WriteGet(settings.Folder, "ping", "/api/ping");
                    ping = await MeasuredAsync(host, null, () => ReadAsync(backend, "empty endpoint", host.Url, pingFile));
                    // Each read against the bare endpoint reading the same signed forms, in alternating rounds.
                    foreach (var path in ReadEndpoints)
                    {
                        var file = Requests(path, small);
                        reads[path] = await PairedAsync(
                            () => MeasuredAsync(null, null, () => ReadAsync(backend, "bare form endpoint, " + path + " forms", endpoint.Url, file)),
                            () => MeasuredAsync(host, backend, () => ReadAsync(backend, path, host.Url, file)),
                            (read, floor) => read.PerSecond / floor.PerSecond);
                    }
                }
            }

            // The write mix at its peak (as many requests as the connections carry), write for write against the raw UPDATE.
            var writeMix = ReadRequests.WriteMix(settings.Folder, LoadSettings.PassPhrase, small);
            peak = await PairedAsync(() => WriteFloorAsync(backend, state, settings.Connections),
                () => MeasuredAsync(host, backend, () => ReadAsync(backend, "write mix at peak", host.Url, writeMix)),
                (m, floor) => m.WritesPerSecond / floor.PerSecond);
            // Then paced at half the peak's request rate, open loop, latencies from each request's due time.
            halfRate = peak.Server.PerSecond / 2;
            for (var round = 0; round < settings.Rounds; round++)
            {
                var gcBefore = await ServerGc.ReadAsync(host.Url);
                halfPeak.Add(await MeasuredAsync(host, backend, () => OwnClientAsync(backend, $"write mix paced at {halfRate / 1000:0.0}k/s", host.Url,
                    ["--requests", writeMix, "--rate", halfRate.ToString(System.Globalization.CultureInfo.InvariantCulture)])));
                var gc = await ServerGc.ReadAsync(host.Url) - gcBefore;
                var lag = ClientLauncher.LastLag ?? throw new InvalidOperationException("the paced client reported no lag");
                lags.Add(lag);
                Say(backend, $"  p99 {halfPeak[^1].Stats.P99Ms:0.0} ms; {lag.Text}; stretches over 20 ms: {lag.Stalls}; {gc} (warm-up included)");
            }
            if (backend.TailConnections is { } many)
                tail = await PairedAsync(() => WriteFloorAsync(backend, state, many),
                    () => MeasuredAsync(host, backend, () => ReadAsync(backend, $"write mix at {many} connections", host.Url, writeMix, many)),
                    (m, floor) => m.Stats.P99Ms / floor.Stats.P99Ms);

            if (settings.WritesOnly)
            {
                table.Section($"{backend.Name}: the write mix against the raw UPDATE, {settings.Connections} connections, {small:N0} players");
                table.Info("raw engine write, UPDATE only (median round)", ResultTable.Rate(peak.Floor.Stats));
                WriteRows(backend, table, peak, halfPeak, halfRate, lags, tail, null);
                return;
            }
            // The game's whole mix against both of its floors, write for write and request for request, in alternating order.
            var ownPing = ReadRequests.WriteGet(settings.Folder, "ping", "/api/ping");
            var mixRounds = new List<(Phase Mix, Phase Empty, LatencyStats Floor)>();
            var actions = new Dictionary<Phase, List<string>>();
            for (var round = 0; round < settings.Rounds; round++)
            {
                Phase? m = null, e = null, f = null;
                var steps = new List<Func<Task>>
                {
                    async () => f = await WriteFloorAsync(backend, state, settings.Connections),
                    async () => e = await MeasuredAsync(host, null, () => OwnClientAsync(backend, "empty endpoint, load client", host.Url, ["--requests", ownPing])),
                    async () =>
                    {
                        m = await MeasuredAsync(host, backend, () => MixAsync(backend, host.Url));
                        actions[m] = ClientLauncher.Actions.ToList();
                    },
                };
                if (round % 2 == 1) steps.Reverse();
                foreach (var step in steps) await step();
                mixRounds.Add((m!, e!, f!.Stats));
            }
            mix = Paired.Of(mixRounds.Select(r => (r.Mix, r.Empty, MixRatio(r.Mix, r.Floor, r.Empty), (LatencyStats?)r.Floor)).ToList());
            mixActions = actions[mix.Server];
            foreach (var line in mixActions) Console.WriteLine($"[{backend.Name}]   {line}");
        }
        if (backend.MeasureLedgerWriteFloor is { } measureLedger)
        {
            Say(backend, "raw engine write floor with ledger rows…");
            ledgerFloor = await measureLedger(state, settings.Connections, settings.WarmUp, settings.Duration);
        }
        var floor = peak.Floor.Stats;
        Say(backend, "the game's store alone…");
        var store = await StoreWrites.MeasureAsync(backend, state, settings.Connections, settings.WarmUp, settings.Duration);

        Say(backend, $"seeding up to {settings.LargePlayers:N0} players…");
        await PlayerSeeder.SeedAsync(backend, state, small, settings.LargePlayers);
        Paired growth;
        Phase mixLarge;
        double fewBytes, allBytes;
        await using (var host = await StartServerAsync(backend))
        {
            await WarmUpAsync(backend, host.Url);
            // Reads spread over every player of the large database against the same reads of as many players as are active,
            // same process. The few are players seeded like the rest and not played since: the active ones have grown by
            // the runs before (more held, orders, cookings), and the two sets must differ in their count only.
            var few = Requests("/cookbook", small, "few", first: Math.Clamp(settings.LargePlayers - 2 * small, 0, small));
            var everyone = Requests("/cookbook", settings.LargePlayers, "all");
            (fewBytes, allBytes) = (await MeanReplySizeAsync(host.Url, few), await MeanReplySizeAsync(host.Url, everyone));
            growth = await PairedAsync(() => MeasuredAsync(host, backend, () => ReadAsync(backend, $"/cookbook over {small:N0} players", host.Url, few)),
                () => MeasuredAsync(host, backend, () => ReadAsync(backend, $"/cookbook over all {settings.LargePlayers:N0} players", host.Url, everyone)),
                (all, few) => all.PerSecond / few.PerSecond);
            mixLarge = await MeasuredAsync(host, backend, () => MixAsync(backend, host.Url));
        }

        table.Section($"{backend.Name}: {settings.Connections} connections, {small:N0} active players, {settings.Rounds} alternating rounds, median paired ratio (range)");
        table.Info("bare ASP.NET Core endpoint (GET)", bare.Text);
        table.Info("empty endpoint (GET /api/ping)", ping.Text, "bare endpoint", ping.PerSecond / bare.PerSecond);
        table.Info($"bare endpoint sending {cookbookBytes / 1024.0:0.0} KB (a \"/cookbook\" reply)", bareLarge.Text,
            "bare endpoint", bareLarge.PerSecond / bare.PerSecond);
        var readGoal = $"≥ {backend.ReadGoal:0.0}";
        foreach (var path in ReadEndpoints)
        {
            var paired = reads[path];
            var read = paired.Server;
            table.Goal($"\"{path}\" (signed, {small:N0} devices{(read.WritesPerSecond > 0 ? $", {read.WritesPerSecond / 1000:0.0}k writes/s" : "")})",
                read.Text, $"bare form endpoint {ResultTable.Rate(paired.Floor.Stats)}" + paired.Range, paired.Median, readGoal,
                paired.Median >= backend.ReadGoal && paired.Failures == 0);
        }
        var heaviest = ReadEndpoints.MaxBy(path => reads[path].Server.ServerBytes)!;
        table.Goal($"server bytes allocated per read (heaviest: \"{heaviest}\")", $"{reads[heaviest].Server.ServerKb:0.0} KB", "", double.NaN,
            $"≤ {MaxReadKb} KB", reads[heaviest].Server.ServerKb <= MaxReadKb);
        table.Info("raw engine write, UPDATE only", ResultTable.Rate(floor));
        if (ledgerFloor != null)
            table.Info("raw engine write + 2 ledger rows, kept as the server keeps them", ResultTable.Rate(ledgerFloor), "UPDATE only",
                ledgerFloor.PerSecond / floor.PerSecond);
        table.Info("the game's store alone", ResultTable.Rate(store), "UPDATE only", store.PerSecond / floor.PerSecond);
        WriteRows(backend, table, peak, halfPeak, halfRate, lags, tail, ledgerFloor);
        table.Info("empty endpoint through the load client", mix.Floor.Text);
        var writes = Math.Min(mix.Server.WritesPerSecond, mix.Server.PerSecond);
        table.Info($"game mix: {writes / 1000:0.0}k writes/s + {(mix.Server.PerSecond - writes) / 1000:0.0}k other/s", mix.Server.Text,
            "raw UPDATE + empty endpoint" + mix.Range, mix.Median);
        table.Info("game mix p99 (median round)", $"{mix.Server.Stats.P99Ms:0.0} ms");
        if (WorstWriteP99(mixActions) is { } writeP99)
            table.Info("worst p99 of the game mix's writing actions", $"{writeP99.Ms:0.0} ms ({writeP99.Path})");
        table.Goal($"\"/cookbook\" over all {settings.LargePlayers:N0} players ({allBytes / 1024:0.00} KB a reply)", growth.Server.Text,
            $"over {small:N0} of them ({fewBytes / 1024:0.00} KB), same server" + growth.Range,
            growth.Median, FlatGoal, IsFlat(growth.Median) && growth.Failures == 0);
        var mixFlat = mixLarge.PerSecond / mix.Server.PerSecond;
        table.Goal($"game mix with {settings.LargePlayers:N0} players", mixLarge.Text, $"with {small:N0}",
            mixFlat, FlatGoal, IsFlat(mixFlat));
    }

    /// <summary>The write mix's rows: at peak against the raw UPDATE, p99 at peak and paced at half of it, PostgreSQL's tail.</summary>
    private static void WriteRows(Backend backend, ResultTable table, Paired peak, List<Phase> halfPeak, double halfRate, List<PacedLag> lags,
        Paired? tail, LatencyStats? ledgerFloor)
    {
        var refused = peak.Server.PerSecond - peak.Server.WritesPerSecond;
        table.Goal($"write mix 3:2:1 at peak: {peak.Server.WritesPerSecond / 1000:0.0}k writes/s ({refused / 1000:0.0}k/s wrote nothing)",
            peak.Server.Text, "raw UPDATE only" + peak.Range, peak.Median, "≥ 0.60", peak.Median >= 0.6 && peak.Failures == 0);
        table.Goal("server bytes allocated per request of the write mix", $"{peak.Server.ServerKb:0.0} KB", "", double.NaN, $"≤ {MaxWriteKb} KB",
            peak.Server.ServerKb <= MaxWriteKb);
        if (ledgerFloor != null)
            table.Info("write mix at peak against the floor with ledger rows", "", "raw write + ledger", peak.Server.WritesPerSecond / ledgerFloor.PerSecond);
        var peakP99 = LedgerFloors.Median(peak.Rounds.Select(r => r.Stats.P99Ms).ToList());
        var halfP99 = LedgerFloors.Median(halfPeak.Select(p => p.Stats.P99Ms).ToList());
        var halfText = $"p99 {halfP99:0.0} ms (rounds {string.Join(", ", halfPeak.Select(p => p.Stats.P99Ms.ToString("0.0")))}), p50 " +
                       $"{LedgerFloors.Median(halfPeak.Select(p => p.Stats.P50Ms).ToList()):0.0} ms";
        // A round whose client was itself late measured the client: the figure is not valid, whatever it says.
        var worstLag = lags.MaxBy(l => Math.Max(l.SendP99Ms, l.PoolP99Ms))!;
        var lagValid = lags.All(l => l.Valid);
        var lagText = (lagValid ? "" : $"INVALID, the client was late past {PacedLag.BoundMs:0.0} ms: ") + "worst round's " + worstLag.Text;
        if (backend.TailConnections is null)
        {
            table.Info("paced client", lagText);
            table.Goal("write mix p99 at peak (median round)", $"{peakP99:0.0} ms", "", double.NaN, "< 20 ms", peakP99 < 20);
            table.Goal($"write mix p99 paced at half the peak, {halfRate / 1000:0.0}k requests/s", halfText, "", double.NaN, "< 10 ms",
                halfP99 < 10 && halfPeak.All(p => p.Stats.Failures == 0) && lagValid);
        }
        else
        {
            table.Info("write mix p99 at peak (median round)", $"{peakP99:0.0} ms");
            table.Info($"write mix p99 paced at half the peak, {halfRate / 1000:0.0}k requests/s", halfText);
            if (!lagValid) table.Goal("paced client's own lag", lagText, "", double.NaN, $"≤ {PacedLag.BoundMs:0.0} ms", false);
            table.Goal($"write mix p99 at {backend.TailConnections} connections", tail!.Server.Text,
                $"raw UPDATE at {backend.TailConnections}: {ResultTable.Rate(tail.Floor.Stats)}" + tail.Range, tail.Median, "≤ 2.00 (p99 ÷ floor's)",
                tail.Median <= 2 && tail.Failures == 0);
        }
    }

    /// <summary>What one request may allocate in the server, at most: a read, and a request of the write mix.</summary>
    private const double MaxReadKb = 4, MaxWriteKb = 8;

    /// <summary>
    /// A new player made rich enough that the write mix never runs dry during a run: a spin needs energy, a purchase
    /// and an upgrade coins (rewards and the load may lift both above what play reaches; the rules allow it).
    /// </summary>
    private static string SeededState(GameContent content)
    {
        var player = NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1)));
        player.Coins = 2_000_000_000;
        player.Energy = 1_000_000;
        return PlayerJson.Write(player);
    }

    /// <summary>
    /// The mix held against its floors request for request: a write against the raw engine's write, anything else
    /// against the empty endpoint (both through the same load client). 1.00 means the mix ran at the floors' speed.
    /// </summary>
    private static double MixRatio(Phase mix, LatencyStats floor, Phase empty)
    {
        var writes = Math.Min(mix.WritesPerSecond, mix.PerSecond);
        return writes / floor.PerSecond + (mix.PerSecond - writes) / empty.PerSecond;
    }

    private async Task<Phase> WriteFloorAsync(Backend backend, string state, int connections)
    {
        Say(backend, $"raw engine write floor, {connections} writers…");
        var stats = await backend.MeasureWriteFloor(state, connections, settings.WarmUp, settings.Duration);
        return new Phase(stats, stats.PerSecond, 0);
    }

    /// <summary>The measure and its floor, <see cref="LoadSettings.Rounds"/> times in alternating order, paired round by round.</summary>
    private async Task<Paired> PairedAsync(Func<Task<Phase>> floor, Func<Task<Phase>> measured, Func<Phase, Phase, double> ratio)
    {
        var rounds = new List<(Phase, Phase, double, LatencyStats?)>();
        for (var round = 0; round < settings.Rounds; round++)
        {
            Phase m, f;
            if (round % 2 == 0) (f, m) = (await floor(), await measured());
            else (m, f) = (await measured(), await floor());
            rounds.Add((m, f, ratio(m, f), null));
        }
        return Paired.Of(rounds);
    }

    /// <summary>
    /// Many more players must cost next to nothing; a ratio well above 1 is no proof of that either, it says the two
    /// phases ran under different conditions, so it is not reported as flat.
    /// </summary>
    private const string FlatGoal = "0.90–1.10 (flat)";

    private static bool IsFlat(double ratio) => ratio is >= 0.9 and <= 1.1;

    /// <summary>Actions of the mix that write whenever they succeed: the slot machine, buying, upgrading, cooking.</summary>
    private static readonly string[] WritingActions =
        [Endpoints.SlotMachinePlay.Path, Endpoints.BuyIngredient.Path, Endpoints.Upgrade.Path, Endpoints.Cook.Path, Endpoints.CompletedCook.Path];

    /// <summary>From the load client's "path count mean p99" lines.</summary>
    private static (string Path, double Ms)? WorstWriteP99(List<string> actions) =>
        actions.Select(line => line.Split(' '))
            .Where(f => f.Length >= 4 && WritingActions.Contains(f[0]))
            .Select(f => (Path: f[0], Ms: double.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)))
            .OrderByDescending(a => a.Ms).Cast<(string, double)?>().FirstOrDefault();

    private string Requests(string path, int devices, string? name = null, int first = 0) =>
        ReadRequests.Write(settings.Folder, Endpoints.All.Single(e => e.Path == path), LoadSettings.PassPhrase, devices, name, first);

    /// <summary>A fresh server compiles its hot code while it runs: the mix for a while first, so no phase pays for that.</summary>
    private async Task WarmUpAsync(Backend backend, string url)
    {
        Say(backend, "warming the server up…");
        await ClientLauncher.RunAsync("warm-up",
            ["--url", url, "--connections", settings.Connections.ToString(), "--warmup", "0", "--seconds", (settings.WarmUp.TotalSeconds * 3).ToString(),
             "--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()], null, null);
    }

    /// <summary>The mean reply of a sample spread over a file of requests, in bytes: what each request of it sends back.</summary>
    private static async Task<double> MeanReplySizeAsync(string url, string requestsFile)
    {
        var requests = ReadRequests.Read(requestsFile);
        var sample = Enumerable.Range(0, 64).Select(i => requests[(int)((long)i * requests.Length / 64)]).ToList();
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        long bytes = 0;
        foreach (var (path, body) in sample)
        {
            using var reply = await http.PostAsync(path, new StringContent(body!, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
            bytes += (await reply.EnsureSuccessStatusCode().Content.ReadAsByteArrayAsync()).Length;
        }
        return bytes / (double)sample.Count;
    }

    private static async Task<int> ReplySizeAsync(string url, string requestsFile)
    {
        var (path, body) = ReadRequests.Read(requestsFile)[0];
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        using var reply = await http.PostAsync(path, new StringContent(body ?? throw new InvalidOperationException(requestsFile + " starts with no form"), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        return (await reply.EnsureSuccessStatusCode().Content.ReadAsByteArrayAsync()).Length;
    }

    private Task<ServerProcess> StartServerAsync(Backend backend) =>
        ServerProcess.StartAsync(settings.ServerDll,
        [
            "--PassPhrase", LoadSettings.PassPhrase, "--LinksPassPhrase", LoadSettings.LinksPassPhrase,
            // The load plays a thousand devices flat out; the per-device limit would answer most of it with 429.
            "--RateLimitBurst", "1000000", "--RateLimitPerSecond", "1000000", .. backend.ServerSettings,
        ], settings.ServerEnvironment);

    private Task<LatencyStats> ReadAsync(Backend backend, string name, string url, string requests, int? connections = null)
    {
        Say(backend, name + "…");
        return settings.Wrk is { } wrk
            ? WrkLauncher.RunAsync(wrk, name, url, requests, settings.WrkThreads, connections ?? settings.Connections, settings.WarmUp, settings.Duration,
                _measuring, _stopped)
            : OwnClientAsync(backend, name, url, ["--requests", requests], quiet: true, connections);
    }

    private Task<LatencyStats> MixAsync(Backend backend, string url) =>
        OwnClientAsync(backend, "game mix", url, ["--mix", LoadSettings.PassPhrase, "--players-per-connection", settings.PlayersPerConnection.ToString()]);

    private Task<LatencyStats> OwnClientAsync(Backend backend, string name, string url, string[] args, bool quiet = false, int? connections = null)
    {
        if (!quiet) Say(backend, name + "…");
        return ClientLauncher.RunAsync(name,
            ["--url", url, "--connections", (connections ?? settings.Connections).ToString(), "--warmup", settings.WarmUp.TotalSeconds.ToString(),
             "--seconds", settings.Duration.TotalSeconds.ToString(), .. args], _measuring, _stopped);
    }

    private Action? _measuring, _stopped;

    /// <summary>
    /// Runs a load from another process and takes, over exactly its measured time, the player writes committed
    /// (when a backend is given) and the CPU time the server process spent serving it.
    /// </summary>
    private async Task<Phase> MeasuredAsync(ServerProcess? server, Backend? counted, Func<Task<LatencyStats>> load)
    {
        long before = 0, after = 0, allocatedBefore = 0, allocatedAfter = 0;
        TimeSpan cpuBefore = default, cpuAfter = default;
        _measuring = () =>
        {
            if (counted != null) before = counted.CountWrites().GetAwaiter().GetResult();
            if (server != null) allocatedBefore = ServerGc.ReadAsync(server.Url).GetAwaiter().GetResult().AllocatedBytes;
            cpuBefore = server?.CpuTime ?? Environment.CpuUsage.TotalTime;
        };
        _stopped = () =>
        {
            cpuAfter = server?.CpuTime ?? Environment.CpuUsage.TotalTime;
            if (server != null) allocatedAfter = ServerGc.ReadAsync(server.Url).GetAwaiter().GetResult().AllocatedBytes;
            if (counted != null) after = counted.CountWrites().GetAwaiter().GetResult();
        };
        try
        {
            var stats = await load();
            var requests = Math.Max(1, stats.Count);
            return new Phase(stats, (after - before) / stats.Seconds, (cpuAfter - cpuBefore).TotalMicroseconds / requests,
                (double)(allocatedAfter - allocatedBefore) / requests);
        }
        finally
        {
            _measuring = _stopped = null;
        }
    }

    private static void Say(Backend backend, string text) => Console.WriteLine($"[{backend.Name}] {text}");
}

/// <summary>A measure against its floor over alternating rounds: the round of the median ratio, and the ratios' range.</summary>
public sealed record Paired(Phase Server, Phase Floor, LatencyStats? WriteFloor, double Median, double Min, double Max, long Failures)
{
    /// <summary>Every round's measure, in the order run.</summary>
    public IReadOnlyList<Phase> Rounds { get; init; } = [];

    public string Range => $" ({Min:0.00}–{Max:0.00})";

    public static Paired Of(List<(Phase Server, Phase Floor, double Ratio, LatencyStats? WriteFloor)> rounds)
    {
        var sorted = rounds.OrderBy(r => r.Ratio).ToList();
        var middle = sorted[(sorted.Count - 1) / 2];
        var ratios = sorted.Select(r => r.Ratio).ToList();
        return new Paired(middle.Server, middle.Floor, middle.WriteFloor, LedgerFloors.Median(ratios), ratios[0], ratios[^1],
            rounds.Sum(r => r.Server.Stats.Failures))
        { Rounds = rounds.Select(r => r.Server).ToList() };
    }
}

/// <summary>One measured load: its figures, the writes it committed per second, the server's CPU time and bytes allocated per request.</summary>
public sealed record Phase(LatencyStats Stats, double WritesPerSecond, double ServerCpuUs, double ServerBytes = 0)
{
    /// <summary>A phase not run.</summary>
    public static readonly Phase None = new(new LatencyStats("not run", 0, 1, 0, 0, 0), 0, 0);

    public double PerSecond => Stats.PerSecond;
    public double ServerKb => ServerBytes / 1024;
    public string Text => ResultTable.Rate(Stats) + $", {ServerCpuUs:0} µs CPU" + (ServerBytes > 0 ? $", {ServerKb:0.0} KB" : "");
}
