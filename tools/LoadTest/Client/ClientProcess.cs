using System.Globalization;
using System.Text;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// The load client, run as its own process so its work never shares the server's thread pool or collector.
/// It prints "measuring" when the warm-up ends, "stopped" when the measured time is over, then one "result" line.
/// </summary>
public static class ClientProcess
{
    private const int PacedWorkersPerConnection = 4;

    public static async Task<int> RunAsync(LoadArgs args)
    {
        var connections = args.Int("--connections", 64);
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = TimeSpan.FromHours(1),
            UseProxy = false,
        })
        { BaseAddress = new Uri(args.Text("--url") ?? throw new ArgumentException("the load client needs --url")) };
        var warmUp = TimeSpan.FromSeconds(args.Double("--warmup", 2));
        var duration = TimeSpan.FromSeconds(args.Double("--seconds", 10));

        Func<int, Task<bool>> operation;
        if (args.Text("--mix") is { } passPhrase)
        {
            var perConnection = args.Int("--players-per-connection", 16);
            var players = Enumerable.Range(0, connections).Select(c => Enumerable.Range(0, perConnection)
                .Select(p => new SimulatedPlayer(http, passPhrase, SignedForms.SeededDevice(c * perConnection + p), c * 1000 + p))
                .ToArray()).ToArray();
            await Parallel.ForEachAsync(players.SelectMany(p => p), new ParallelOptions { MaxDegreeOfParallelism = connections },
                async (player, _) => await player.StartAsync());
            var turn = new int[connections];
            operation = w => players[w][turn[w]++ % perConnection].PlayOneAsync();
        }
        else if (args.Text("--requests") is { } file)
        {
            var requests = ReadRequests.Read(file);
            // One cursor per worker: a paced run has several workers per connection.
            var next = new int[connections * PacedWorkersPerConnection];
            for (var w = 0; w < next.Length; w++) next[w] = w * 7919 % requests.Length;
            operation = async w =>
            {
                var (path, body) = requests[next[w]++ % requests.Length];
                using var response = body is null
                    ? await http.GetAsync(path)
                    : await http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
                await response.Content.ReadAsByteArrayAsync();
                return response.IsSuccessStatusCode;
            };
        }
        else throw new ArgumentException("client: --mix PASSPHRASE or --requests FILE");

        Action measuring = () => { SimulatedPlayer.Recording = true; Console.WriteLine("measuring"); };
        Action stopped = () => { SimulatedPlayer.Recording = false; Console.WriteLine("stopped"); };
        LatencyStats stats;
        if (args.Double("--rate", 0) is > 0 and var rate)
        {
            // Open loop at a fixed rate, latencies from each request's due time (see PacedWorkers).
            // Several workers per connection, so one slow reply does not hold back the next due request (it waits for a
            // connection instead, as it would in wrk2's queue, and that wait counts from its due time all the same).
            (stats, var lagP99) = await PacedWorkers.RunAsync("client", connections * PacedWorkersPerConnection, rate, warmUp, duration, operation,
                measuring, stopped);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sendlag {lagP99}"));
        }
        else stats = await Workers.RunAsync("client", connections, warmUp, duration, operation, measuring, stopped);
        foreach (var (action, log) in SimulatedPlayer.Breakdown.OrderBy(a => a.Key))
        {
            var (count, mean, p99) = log.Summary();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"action {action} {count} {mean:0.00} {p99:0.00}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {stats.Count} {stats.Seconds} {stats.P50Ms} {stats.P99Ms} {stats.Failures}"));
        return 0;
    }
}
