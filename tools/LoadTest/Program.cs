using Microsoft.Extensions.Logging;
using Yumlira.Server;
using Yumlira.Server.Catalog;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Postgres;
using Yumlira.Server.Storage.Sqlite;
using Yumlira.Tools.LoadTest;

// Load program: N simulated players over loopback against the embedded server, for SQLite and for PostgreSQL,
// next to an empty endpoint and the storage's own write rate measured in the same run.
// Usage: LoadTest [--connections 64] [--players-per-connection 16] [--seconds 10] [--only sqlite|postgres] [--action /cookbook]
//        LoadTest --wal [seconds]   the SQLite log under a minute (by default) of sustained writes
if (args.Contains("--wal")) return await WalSustained.RunAsync(Arg("--wal", 60));

var connections = Arg("--connections", 64);
var playersPerConnection = Arg("--players-per-connection", 16);
var seconds = Arg("--seconds", 10);
var only = ArgText("--only");
SimulatedPlayer.OnlyAction = ArgText("--action");
const string passPhrase = "Load#Pass!Phr4se";

Console.WriteLine($"Yumlira game server load: {connections} connections, {connections * playersPerConnection} players, {seconds} s per phase, {Environment.ProcessorCount} cores");
var results = new List<string>();

if (only is null or "sqlite")
{
    var folder = Directory.CreateTempSubdirectory("yumlira-load-");
    var path = Path.Combine(folder.FullName, "server.db");
    await RunBackendAsync("sqlite", o => { o.Storage = "sqlite"; o.SqlitePath = path; },
        () => new SqliteGameStore(Path.Combine(folder.FullName, "floor.db"), TimeProvider.System));
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    folder.Delete(true);
}

if (only is null or "postgres")
{
    await using var cluster = await ThrowawayPostgres.StartAsync();
    if (cluster is null) Console.WriteLine("postgres: PostgreSQL binaries not found, skipped.");
    else
        await RunBackendAsync("postgres", o => { o.Storage = "postgres"; o.PostgresConnectionString = cluster.ConnectionString; },
            () => new PostgresGameStore(cluster.ConnectionString, TimeProvider.System));
}

Console.WriteLine();
foreach (var line in results) Console.WriteLine(line);
return 0;

async Task RunBackendAsync(string name, Action<GameServerOptions> storage, Func<IGameStore> floorStore)
{
    var options = new GameServerOptions
    {
        PassPhrase = passPhrase,
        LinksPassPhrase = "Load#Links!PassPhrase#31chars!!",
        TimeProvider = new FastClock(30),
        NewPlayerBurst = 1_000_000, // every simulated player comes from loopback
        MinimumLogLevel = LogLevel.Warning,
    };
    storage(options);
    await using var host = await GameServerHost.StartAsync(options);
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        { BaseAddress = new Uri(host.Url) };
    var duration = TimeSpan.FromSeconds(seconds);

    Console.WriteLine($"[{name}] empty endpoint…");
    var empty = await LoadRunner.RunAsync("empty endpoint (GET /api/ping)", connections, duration, TimeSpan.FromSeconds(1),
        async _ => { using var r = await http.GetAsync("/api/ping"); return r.IsSuccessStatusCode; });

    Console.WriteLine($"[{name}] storage floor…");
    var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
    await using var store = floorStore();
    await store.MigrateAsync(CancellationToken.None);
    var floor = await StorageFloor.MeasureAsync(store, StorageFloor.TypicalState(content), connections, duration);

    Console.WriteLine($"[{name}] creating {connections * playersPerConnection} players…");
    var players = Enumerable.Range(0, connections)
        .Select(c => Enumerable.Range(0, playersPerConnection).Select(p => new SimulatedPlayer(http, passPhrase, c * 1000 + p)).ToArray())
        .ToArray();
    await Parallel.ForEachAsync(players.SelectMany(p => p), new ParallelOptions { MaxDegreeOfParallelism = connections },
        async (player, _) => await player.StartAsync());

    Console.WriteLine($"[{name}] game mix…");
    var turn = new int[connections];
    var mix = await LoadRunner.RunAsync("game mix (signed forms)", connections, duration, TimeSpan.FromSeconds(1),
        w => players[w][turn[w]++ % playersPerConnection].PlayOneAsync());

    var ratio = mix.PerSecond / Math.Min(floor.PerSecond, empty.PerSecond);
    results.Add($"== {name} ==");
    results.Add(empty.ToString());
    results.Add(floor.ToString());
    results.Add(mix.ToString());
    results.Add($"game mix / floor = {ratio:0.00} (goal ≥ 0.50), game mix p99 {mix.P99Ms:0.00} ms (goal < 20 ms at 64 connections): " +
                (ratio >= 0.5 && mix.P99Ms < 20 ? "met" : "NOT met"));
    Console.WriteLine(results[^1]);
}

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

string ArgText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
