/*
 * Runs the stand-alone server through a fixed mix of good and refused requests and inspects what
 * it printed. RunAsync does the work for both tests: one init, twenty signed cookbook requests,
 * one with a wrong signature and one with a malformed body, after which it stops the server and
 * returns its output. The tests differ only in the settings they pass and in the lines they count.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Hosting;

/// <summary>The stand-alone server's console: quiet for plain requests, one line per refusal, one per request when asked.</summary>
public class LogVolumeTests
{
    private static async Task<List<string>> RunAsync(Dictionary<string, string?> settings)
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        using var server = await ChildServer.StartAsync(storage.Path_, settings);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        await player.InitAsync();
        for (var i = 0; i < 20; i++) await player.PostAsync("/cookbook");
        var badSignature = SignedClient.Sign(player.DeviceId);
        // Only the last pair is replaced, and its value still looks like a hexadecimal digest, so
        // the request is refused for a signature that does not match and not for a missing field.
        badSignature[^1] = new("vh", "0123456789abcdef0123456789abcdef");
        using (var refused = await player.SendAsync("/cookbook", badSignature)) Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        await SendBrokenChunkAsync(server.Http.BaseAddress!);
        // The server is stopped before its output is copied, so lines written late in the run are
        // not missed.
        await server.StopAsync();
        return server.Output.ToList();
    }

    private static async Task SendBrokenChunkAsync(Uri server)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        // The request is written by hand because HttpClient frames chunks correctly by itself. A
        // chunk must open with its size in hexadecimal, and "zz" is not one, so the server has to
        // answer 400.
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            "POST /api/cook HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n"));
        var reply = new byte[512];
        Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(reply, 0, await socket.ReceiveAsync(reply)));
    }

    [Fact]
    public async Task By_default_only_refusals_are_logged_each_on_one_line()
    {
        var lines = await RunAsync(new Dictionary<string, string?>());
        var requestLines = lines.Where(l => l.Contains(" /api/")).ToList();
        // The run makes 21 accepted API requests and two refused ones, so a count of two shows
        // that the accepted ones left no line.
        Assert.Equal(2, requestLines.Count);
        Assert.Contains(requestLines, l => l.Contains("403") && l.Contains("refused=badSignature"));
        Assert.Contains(requestLines, l => l.Contains("400") && l.Contains("refused=malformed"));
        Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.TrimStart().StartsWith("at "));
        Assert.DoesNotContain(lines, l => l.Contains(SignedClient.PassPhrase));
    }

    [Fact]
    public async Task The_request_log_setting_writes_one_line_per_request()
    {
        var lines = await RunAsync(new Dictionary<string, string?> { ["YUMLIRA_LogRequests"] = "true" });
        // The status is part of the match: the wrongly signed request goes to the same path but
        // ends in 403, so it does not make this 21.
        Assert.Equal(20, lines.Count(l => l.Contains("POST /api/cookbook 200")));
        Assert.Equal(1, lines.Count(l => l.Contains("POST /api/init 200")));
    }
}
