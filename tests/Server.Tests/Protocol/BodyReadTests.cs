/*
 * Sends deliberately broken chunked bodies over a plain socket, because HttpClient would write
 * correct chunks itself. SendRawAsync writes the head and body, then collects the reply as text.
 * The theory checks the status line, the reason at the end of the reply and the matching counter
 * in /health.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Protocol;

/// <summary>Bodies Kestrel stops reading are the client's fault: 400 with the reason, counted, never a 500.</summary>
public class BodyReadTests
{
    private static async Task<string> SendRawAsync(TestServer server, string head, byte[] body)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.Url).Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(head));
        await socket.SendAsync(body);
        var reply = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // The server may keep the connection open after replying, so waiting for a zero-byte read
        // alone could hang. The loop also stops once the headers and a known ending are in;
        // "server error" is among them so that a 500 fails the asserts at once instead of running
        // into the ten-second timeout.
        while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
        {
            reply.Write(buffer, 0, read);
            var text = Encoding.ASCII.GetString(reply.ToArray());
            if (text.Contains("\r\n\r\n") && (text.EndsWith("tooLarge") || text.EndsWith("malformed") || text.Contains("server error"))) break;
        }
        return Encoding.ASCII.GetString(reply.ToArray());
    }

    /// <summary>
    /// Chunked and without a Content-Length, so the server learns the size only while reading.
    /// </summary>
    private const string ChunkedHead = "POST /api/cook HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
                                       "Transfer-Encoding: chunked\r\n\r\n";

    /// <summary>
    /// The first body is one correctly framed chunk whose size line is 186a0, hex for 100,000, so
    /// only its size is at fault. In the second, "zz" is not a hex chunk size.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenBodies() => new()
    {
        { "tooLarge", Encoding.ASCII.GetBytes($"{100_000:x}\r\n" + new string('a', 100_000) + "\r\n0\r\n\r\n") },
        { "malformed", Encoding.ASCII.GetBytes("zz\r\ndeviceId=1\r\n0\r\n\r\n") },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task A_body_the_server_stopped_reading_is_refused_as_the_clients_fault(string reason, byte[] body)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await SendRawAsync(server, ChunkedHead, body);
        Assert.StartsWith("HTTP/1.1 400", reply);
        Assert.EndsWith(reason, reply);
        var health = JsonNode.Parse(await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken))!;
        // The server is new for this row, so the count is exactly this one request.
        Assert.Equal(1, health["refused"]![reason]!.GetValue<long>());
    }
}
