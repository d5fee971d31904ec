using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Hosting;

/// <summary>One host holding many idle connections is cut off at its limit; everyone else is still served.</summary>
public class ConnectionLimitTests
{
    private static async Task<Socket> ConnectAsync(string from, TestServer server)
    {
        var socket = LoopbackFrom.Socket(from);
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.Url).Port);
        return socket;
    }

    /// <summary>A connection the server has taken in: it answered a request on it, which stays open (keep-alive).</summary>
    private static async Task<Socket> HeldAsync(string from, TestServer server)
    {
        var socket = await ConnectAsync(from, server);
        Assert.StartsWith("HTTP/1.1 200", await PingAsync(socket));
        return socket;
    }

    private static async Task<string> PingAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /api/ping HTTP/1.1\r\nHost: x\r\n\r\n"));
        var reply = new byte[256];
        return Encoding.ASCII.GetString(reply, 0, await socket.ReceiveAsync(reply));
    }

    /// <summary>"/health" (or another page) read over a held connection; HTTP/1.0, so the body ends where the connection does.</summary>
    private static async Task<string> HealthOverAsync(Socket socket, string path = "/health")
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.0\r\nHost: x\r\n\r\n"));
        var reply = new MemoryStream();
        var buffer = new byte[4096];
        for (int n; (n = await socket.ReceiveAsync(buffer)) > 0;) reply.Write(buffer, 0, n);
        var text = Encoding.UTF8.GetString(reply.ToArray());
        Assert.StartsWith("HTTP/1.1 200", text);
        return text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
    }

    /// <summary>Until the server has noticed a connection the test closed, a new one may still be refused: try again.</summary>
    private static async Task<T> EventuallyAsync<T>(Func<Task<T>> attempt)
    {
        for (var tries = 0; ; tries++)
        {
            try
            {
                return await attempt();
            }
            catch (Exception e) when (tries < 100 && e is HttpRequestException or SocketException or Xunit.Sdk.XunitException)
            {
                await Task.Delay(50);
            }
        }
    }

    /// <summary>True when the server closes the connection; false when it is still open after the wait.</summary>
    private static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            return await socket.ReceiveAsync(new byte[1], SocketFlags.None, timeout.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    [Fact]
    public async Task Connections_past_the_per_address_limit_are_closed_while_others_are_served()
    {
        await using var server = await TestServer.StartAsync(configure: o => o.MaxConnectionsPerAddress = 5);
        var held = new List<Socket>();
        for (var i = 0; i < 5; i++) held.Add(await HeldAsync("127.0.0.4", server));
        using var extra = await ConnectAsync("127.0.0.4", server);

        Assert.True(await ClosedByServerAsync(extra, TimeSpan.FromSeconds(10)));
        Assert.False(await ClosedByServerAsync(held[0], TimeSpan.FromMilliseconds(300)));
        var health = JsonNode.Parse(await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken))!;
        Assert.Equal(1, health["refused"]!["tooManyConnections"]!.GetValue<long>());

        foreach (var socket in held) socket.Dispose();
        using var later = await EventuallyAsync(() => HeldAsync("127.0.0.4", server));
    }

    [Fact]
    public async Task Connections_past_the_servers_limit_are_closed_and_counted()
    {
        await using var server = await TestServer.StartAsync(configure: o => o.MaxConnections = 3);
        var held = new List<Socket>();
        foreach (var from in new[] { "127.0.0.5", "127.0.0.6", "127.0.0.7" }) held.Add(await HeldAsync(from, server));
        using var extra = await ConnectAsync("127.0.0.8", server);
        Assert.True(await ClosedByServerAsync(extra, TimeSpan.FromSeconds(10)));
        Assert.StartsWith("HTTP/1.1 200", await PingAsync(held[2]));

        // Asked over a connection the server already holds: a new one could itself be refused
        // (and counted) until the server has noticed a closed one.
        var health = JsonNode.Parse(await HealthOverAsync(held[1]))!;
        Assert.Equal((1, 0), (health["refused"]!["serverFull"]!.GetValue<long>(), health["refused"]!["tooManyConnections"]!.GetValue<long>()));
        foreach (var socket in held) socket.Dispose();
    }

    [Fact]
    public async Task Near_the_cap_the_connections_silent_longest_make_room_for_newcomers()
    {
        await using var server = await TestServer.StartAsync(configure: o =>
            (o.MaxConnections, o.MaxConnectionsPerAddress, o.IdleSecondsUnderPressure) = (20, 10, 3));
        var silent = new List<Socket>();
        for (var i = 0; i < 12; i++) silent.Add(await ConnectAsync("127.0.0." + (20 + i % 2), server));
        var players = new List<Socket>();
        // Served after the silent ones were accepted: the server takes connections in the order they came.
        for (var i = 0; i < 8; i++) players.Add(await HeldAsync("127.0.0." + (22 + i % 4), server));

        // At the cap, with every connection opened moments ago, a newcomer is refused: nobody is closed on a whim.
        using (var early = await ConnectAsync("127.0.0.30", server)) Assert.True(await ClosedByServerAsync(early, TimeSpan.FromSeconds(10)));
        server.Clock.AdvanceSeconds(1);
        foreach (var player in players) Assert.StartsWith("HTTP/1.1 200", await PingAsync(player));
        server.Clock.AdvanceSeconds(2);
        foreach (var player in players.Take(4)) Assert.StartsWith("HTTP/1.1 200", await PingAsync(player));
        server.Clock.AdvanceSeconds(2);

        // Silent five seconds, four, two: the never-speaking ones go first, down to four fifths of the cap.
        using var newcomer = await EventuallyAsync(() => HeldAsync("127.0.0.31", server));
        // Generous: on a loaded machine the server may get round to a close a few seconds late.
        var closed = await Task.WhenAll(silent.Select(s => ClosedByServerAsync(s, TimeSpan.FromSeconds(5))));
        Assert.InRange(closed.Count(c => c), 4, 12);
        foreach (var player in players) Assert.StartsWith("HTTP/1.1 200", await PingAsync(player));
        var health = JsonNode.Parse(await HealthOverAsync(newcomer))!;
        Assert.Equal(closed.Count(c => c), health["refused"]!["closedToMakeRoom"]!.GetValue<long>());
        var metrics = new PrometheusText(await HealthOverAsync(players[0], "/metrics"));
        Assert.Equal(closed.Count(c => c), metrics.Sum("yumlira_connections_shed_total"));
        Assert.Equal(health["refused"]!["serverFull"]!.GetValue<long>(), metrics.Sum("yumlira_connections_refused_total"));
        foreach (var socket in silent.Concat(players)) socket.Dispose();
    }
}
