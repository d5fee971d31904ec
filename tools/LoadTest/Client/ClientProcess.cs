/*
 * Turns the arguments into one of three loads and reports the figures on standard output as
 * space-separated lines. A positive --rate wins and hands ready-made requests to PacedLoad;
 * otherwise --mix drives simulated players, and failing that --requests replays a file, both
 * through Workers.RunAsync. The two callbacks built here switch SimulatedPlayer.Recording, so the
 * per-action breakdown covers the measured time only.
 */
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
    public static async Task<int> RunAsync(LoadArgs args)
    {
        var connections = args.Int("--connections", 64);
        // The pool is capped at the worker count, and the hour-long lifetime keeps connections
        // from being replaced during a shorter run. The paced load uses only the base address from
        // this client, since it opens its own sockets.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = TimeSpan.FromHours(1),
            UseProxy = false,
        })
        { BaseAddress = new Uri(args.Text("--url") ?? throw new ArgumentException("the load client needs --url")) };
        var warmUp = TimeSpan.FromSeconds(args.Double("--warmup", 2));
        var duration = TimeSpan.FromSeconds(args.Double("--seconds", 10));
        Action measuring = () => { SimulatedPlayer.Recording = true; Console.WriteLine("measuring"); };
        Action stopped = () => { SimulatedPlayer.Recording = false; Console.WriteLine("stopped"); };

        // A missing, zero or negative rate falls through to the loads below.
        if (args.Double("--rate", 0) is > 0 and var rate)
        {
            // Open load at a fixed rate over ready-made requests, latencies from each request's due time (see PacedLoad).
            var paced = ReadRequests.Read(args.Text("--requests") ?? throw new ArgumentException("client: --rate needs --requests FILE"));
            var (pacedStats, lag) = await PacedLoad.RunAsync("client", http.BaseAddress, paced, connections, rate, warmUp, duration, measuring, stopped);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lag {lag.SendP99Ms} {lag.SendMaxMs} {lag.PoolP99Ms} {lag.Busy} {lag.Connections}"));
            // This text contains spaces, so it has a line of its own rather than a field in the
            // lag line.
            Console.WriteLine("stalls " + lag.Stalls);
            PrintResult(pacedStats);
            return 0;
        }

        Func<int, Task<bool>> operation;
        if (args.Text("--mix") is { } passPhrase)
        {
            var perConnection = args.Int("--players-per-connection", 16);
            // Device numbers run on without gaps: with 16 players per connection, connection 2's
            // player 3 is device 35 with seed 2003.
            var players = Enumerable.Range(0, connections).Select(c => Enumerable.Range(0, perConnection)
                .Select(p => new SimulatedPlayer(http, passPhrase, SignedForms.SeededDevice(c * perConnection + p), c * 1000 + p))
                .ToArray()).ToArray();
            await Parallel.ForEachAsync(players.SelectMany(p => p), new ParallelOptions { MaxDegreeOfParallelism = connections },
                async (player, _) => await player.StartAsync());
            var turn = new int[connections];
            // Worker w takes only its own row of players in turn, so no two workers touch the same
            // player.
            operation = w => players[w][turn[w]++ % perConnection].PlayOneAsync();
        }
        else if (args.Text("--requests") is { } file)
        {
            var requests = ReadRequests.Read(file);
            var next = new int[connections];
            // Starting points are spread so workers don't send the same line together: with 1000
            // requests, workers 0, 1 and 2 begin at 0, 919 and 838. The file must hold at least
            // one request.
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

        var stats = await Workers.RunAsync("client", connections, warmUp, duration, operation, measuring, stopped);
        // Only simulated players fill the breakdown, so a --requests run prints no action lines.
        foreach (var (action, log) in SimulatedPlayer.Breakdown.OrderBy(a => a.Key))
        {
            var (count, mean, p99) = log.Summary();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"action {action} {count} {mean:0.00} {p99:0.00}"));
        }
        PrintResult(stats);
        return 0;
    }

    private static void PrintResult(LatencyStats stats) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"result {stats.Count} {stats.Seconds} {stats.P50Ms} {stats.P99Ms} {stats.Failures}"));
}
