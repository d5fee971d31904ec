using Yumlira.Tools.Cluster;

// The game's scaled-out form on this machine: PostgreSQL, Redis, N game server instances and haproxy in front,
// all on loopback. Prints the front address to play against (--server), and stops everything on Enter or Ctrl+C.
// Usage: Yumlira.Cluster [--instances 2] [--pool 20] [--folder PATH] [--no-redis]
var instances = 2;
var pool = 20;
var folder = "";
var shared = true;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--instances" when i + 1 < args.Length: instances = int.Parse(args[++i]); break;
        case "--pool" when i + 1 < args.Length: pool = int.Parse(args[++i]); break;
        case "--folder" when i + 1 < args.Length: folder = args[++i]; break;
        case "--no-redis": shared = false; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; usage: [--instances N] [--pool N] [--folder PATH] [--no-redis]");
            return 1;
    }
}
if (LocalCluster.Missing() is { } missing)
{
    Console.Error.WriteLine($"cannot start a cluster here ({missing}); apt-get install postgresql redis-server haproxy");
    return 1;
}

Console.WriteLine($"starting PostgreSQL, {(shared ? "Redis, " : "")}{instances} game server instances and haproxy …");
await using var cluster = await LocalCluster.StartAsync(new ClusterOptions
{
    Instances = instances,
    PoolPerInstance = pool,
    Folder = folder,
    SharedLimits = shared,
});
foreach (var instance in cluster.Instances) Console.WriteLine($"  {instance.Name}: {instance.Url}");
if (cluster.Redis is { } redis) Console.WriteLine($"  redis: {redis.ConnectionString}");
Console.WriteLine($"  postgres: {cluster.GameConnectionString} (max_connections {cluster.Options.ResolvedMaxConnections})");
Console.WriteLine($"front: {cluster.FrontUrl}");
Console.WriteLine($"play:  dotnet run --project src/Desktop -c Release -- --server {cluster.FrontUrl}");
Console.WriteLine("Enter or Ctrl+C stops everything.");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, e =>
{
    e.Cancel = true;
    stop.TrySetResult();
});
_ = Task.Run(() =>
{
    // Without a terminal (stdin closed) only a signal stops it.
    if (Console.ReadLine() is not null) stop.TrySetResult();
});
await stop.Task;
Console.WriteLine("stopping …");
return 0;
