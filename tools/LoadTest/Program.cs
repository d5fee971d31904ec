using Yumlira.Tools.LoadTest;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Load;
using Yumlira.Tools.LoadTest.Report;

// Load program for the game server. The server runs as its own process, the load comes from other processes (wrk
// where installed, else this program in client mode, paced with --rate), and every floor is measured in the same run.
// Usage: LoadTest [--only sqlite|postgres] [--connections 64] [--players-per-connection 16] [--large 100000]
//                 [--seconds 10] [--warmup 2] [--wrk-threads 4] [--no-wrk] [--rounds 3] [--pool N: the server's PostgreSQL game pool]
//        LoadTest --wal [seconds]   the SQLite log under a minute (by default) of sustained writes
//        LoadTest --ledger-floors [rounds]   raw SQLite writes with ledger rows under each candidate index
//        LoadTest --cluster [--pool 20] [--rounds 3]   the mixes through haproxy with 1, 2 and 4 instances (tools/Cluster)
//        LoadTest client ... [--rate N]   (started by the program itself; --rate: open loop at N requests a second)
// The throughput case lives in Load/ThroughputRun.cs; a further case is one option here and a file of its own.
var options = new LoadArgs(args);
if (args.Length > 0 && args[0] == "client") return await ClientProcess.RunAsync(options);
if (options.Has("--wal")) return await WalSustained.RunAsync(options.Int("--wal", 60));
if (options.Has("--ledger-floors"))
    return await LedgerFloors.RunAsync(options.Int("--ledger-floors", 3), options.Int("--connections", 64),
        TimeSpan.FromSeconds(options.Double("--warmup", 2)), TimeSpan.FromSeconds(options.Double("--seconds", 10)));
if (options.Has("--cluster"))
{
    var clusterFolder = Directory.CreateTempSubdirectory("yumlira-load-");
    var clusterTable = new ResultTable();
    try
    {
        await new ClusterScaling(LoadSettings.From(options, clusterFolder.FullName), options.Int("--pool", 20), options.Int("--rounds", 3)).RunAsync(clusterTable);
    }
    finally
    {
        Console.WriteLine();
        clusterTable.Print(Console.Out);
        clusterFolder.Delete(true);
    }
    return 0;
}

var only = options.Text("--only");
var folder = Directory.CreateTempSubdirectory("yumlira-load-");
var settings = LoadSettings.From(options, folder.FullName);
Console.WriteLine($"Yumlira game server load: {settings.Connections} connections, {settings.ActivePlayers:N0} active players, " +
                  $"{settings.Duration.TotalSeconds:0} s per phase, {Environment.ProcessorCount} cores, load from " +
                  (settings.Wrk != null ? $"wrk ({settings.WrkThreads} threads) and the load client" : "the load client"));
var table = new ResultTable();
var run = new ThroughputRun(settings);
try
{
    if (only is null or "sqlite")
    {
        await run.RunAsync(Backend.Sqlite(folder.FullName), table);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
    if (only is null or "postgres")
    {
        await using var cluster = await ThrowawayPostgres.StartAsync();
        if (cluster is null) table.Section("postgres: PostgreSQL binaries not found, skipped");
        else await run.RunAsync(Backend.Postgres(cluster.ConnectionString, options.Has("--pool") ? options.Int("--pool", 20) : null), table);
    }
}
finally
{
    Console.WriteLine();
    table.Print(Console.Out);
    folder.Delete(true);
}
if (table.Missed > 0) Console.WriteLine($"{table.Missed} goal(s) not met");
return table.Missed > 0 ? 1 : 0;
