using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>A stand-alone server killed (SIGKILL) in the middle of writes keeps every change it acknowledged.</summary>
public class KilledServerTests
{
    [Fact]
    public async Task Every_acknowledged_purchase_is_still_there_after_a_kill_and_restart()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var port = FreePort();
        using var server = StartChild(storage.Path_, port);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        await WaitUntilHealthyAsync(http, server);

        var players = Enumerable.Range(0, 6).Select(_ => new SignedClient(() => http, SignedClient.NewDeviceId())).ToList();
        foreach (var p in players) await p.InitAsync();
        var acknowledged = new int[players.Count];
        var total = 0;
        using var stop = new CancellationTokenSource();

        // Each player buys eggs (3 for 9 coins) one request after another until the server dies under it.
        var loops = players.Select((player, i) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var (status, body) = await player.PostRawAsync("/buyIngredient", ("ingredient", "2"));
                    if (status != HttpStatusCode.OK || !body.Contains("\"result\":\"ok\"")) return;
                    acknowledged[i]++;
                    if (Interlocked.Increment(ref total) == 150) server.Kill(entireProcessTree: true);
                }
                catch (HttpRequestException)
                {
                    return;
                }
            }
        })).ToList();
        await Task.WhenAll(loops);
        stop.Cancel();
        await server.WaitForExitAsync();
        Assert.True(total >= 150, $"only {total} purchases went through before the server stopped");

        await using var reopened = await TestServer.StartAsync(storage);
        for (var i = 0; i < players.Count; i++)
        {
            var state = await reopened.ReadAsync(players[i].DeviceId);
            var bought = (state.Ingredients[2] - 6) / 3;
            // A purchase in flight at the kill may have been written without its answer arriving: at most one per player.
            Assert.InRange(bought, acknowledged[i], acknowledged[i] + 1);
            Assert.Equal(500 - 9 * bought, state.Coins);
        }
    }

    private static Process StartChild(string sqlitePath, int port)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Yumlira.Server.dll"), "--urls", $"http://127.0.0.1:{port}" })
            info.ArgumentList.Add(arg);
        info.Environment["YUMLIRA_PassPhrase"] = SignedClient.PassPhrase;
        info.Environment["YUMLIRA_LinksPassPhrase"] = SignedClient.LinksPassPhrase;
        info.Environment["YUMLIRA_Storage"] = "sqlite";
        info.Environment["YUMLIRA_SqlitePath"] = sqlitePath;
        info.Environment["YUMLIRA_RateLimitBurst"] = "100000";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilHealthyAsync(HttpClient http, Process server)
    {
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (server.HasExited) throw new InvalidOperationException("the server process exited at start");
            try
            {
                using var health = await http.GetAsync("/health");
                if (health.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer /health");
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
