/*
 * Gives the web client tests a server whose raw bytes and timing they control. The constructor
 * starts listening and launches AcceptLoop, which hands each connection to its own Serve task;
 * that one does the TLS handshake if there is a certificate, reads one request, records it in Seen
 * and calls the test's answer delegate. A connection serves a single request and is then closed.
 * Dispose cancels the token that the loop and the answers share.
 */
#nullable enable
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>One request as a loopback server saw it.</summary>
sealed record SeenRequest(string Method, string Path, string Body);

/// <summary>
/// A loopback HTTP/1.1 server that answers each request with whatever bytes the test writes, at the
/// pace the test chooses (a server that drips, redirects or never ends its reply). With a certificate
/// it speaks TLS.
/// </summary>
sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free one, so tests can run side by side. The real number is
    /// known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<SeenRequest, Stream, CancellationToken, Task> answer;
    readonly X509Certificate2? certificate;
    readonly CancellationTokenSource stop = new();

    /// <summary>
    /// Connections are served concurrently while the test may be reading, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<SeenRequest> Seen { get; } = new();
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string host = "127.0.0.1") => (certificate == null ? "http" : "https") + "://" + host + ":" + Port;

    public RawHttpServer(Func<SeenRequest, Stream, CancellationToken, Task> answer, X509Certificate2? certificate = null)
    {
        this.answer = answer;
        this.certificate = certificate;
        // Listening begins before the constructor returns, so Port and Url are valid at once and
        // an early connection waits in the backlog until it is accepted.
        listener.Start();
        _ = AcceptLoop();
    }

    public static Task Write(Stream stream, string text, CancellationToken ct) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), ct).AsTask();

    /// <summary>
    /// Extra headers are pasted in as they are, so each must end with its own line break, as in
    /// "Location: /p.png\r\n"; without it the Connection line would run into it.
    /// </summary>
    public static Task Reply(Stream stream, int status, string body, CancellationToken ct, string headers = "") =>
        Write(stream, "HTTP/1.1 " + status + " X\r\nContent-Length: " + Encoding.UTF8.GetByteCount(body) + "\r\n" + headers
                      + "Connection: close\r\n\r\n" + body, ct);

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is the normal way out of this loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so an answer that stalls does not keep later connections waiting.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate != null)
                {
                    var tls = new SslStream(stream);
                    // A client that rejects the certificate breaks off around here or at the read
                    // below; the exception ends this connection and leaves nothing in Seen.
                    await tls.AuthenticateAsServerAsync(certificate);
                    stream = tls;
                }
                var request = await ReadRequest(stream);
                if (request == null) return;
                // Recorded before answering, so a request counts as seen even if its answer stalls
                // or the client hangs up.
                Seen.Enqueue(request);
                await answer(request, stream, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { /* the client hung up or the test ended */ }
        }
    }

    static async Task<SeenRequest?> ReadRequest(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads one byte at a time so as to stop exactly at the blank line; a larger read could
        // swallow the start of the body.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
        }
        var lines = head.ToString().Split("\r\n");
        var first = lines[0].Split(' ');
        // The header name with its colon is 15 characters, so "Content-Length: 38" leaves " 38"
        // and gives 38. Without the header the result is 0 and the body is empty.
        int length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                          .Select(l => int.Parse(l[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        // A read may return only part of the body, so it repeats until the length is reached. Zero
        // bytes means the client closed early, and the request is dropped unrecorded.
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return new SeenRequest(first[0], first[1], Encoding.UTF8.GetString(body));
    }

    public void Dispose()
    {
        // Cancelling comes first, so that answers waiting on the token wake up and end; the source
        // is disposed only after that.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
