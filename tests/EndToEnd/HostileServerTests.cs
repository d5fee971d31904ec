/*
 * Runs the game client against small loopback servers that answer with raw, hand-written HTTP, and
 * checks that a bad reply ends on the retry panel. Each Listener accepts connections in the
 * background and hands their streams to the test's answer delegate. The theory starts two of them,
 * points the client at one, plays frames until the panel shows, then compares the connection
 * counts.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Yumlira.Engine;

namespace Yumlira.EndToEnd.Tests;

/// <summary>The real game against a server that misbehaves on purpose: it never lets the player wait forever, nor sends the signed start-up elsewhere.</summary>
public class HostileServerTests
{
    const string Fade = "main/fade", ConnectionLost = "main/connectionLost";

    /// <summary>Answers every connection with <paramref name="answer"/>, after reading the request's head; counts the connections.</summary>
    sealed class Listener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so Url has the real one only after Start.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        int connections;

        public Listener(Func<NetworkStream, CancellationToken, Task> answer)
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    // Counted on accept, before any byte is read, so even a connection that sends
                    // nothing shows up in Connections.
                    Interlocked.Increment(ref connections);
                    // Each connection gets its own task, so a reply that drips for long does not
                    // hold up the next accept.
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            try
                            {
                                var s = client.GetStream();
                                // Returns as soon as one byte is in, so the request may be only
                                // partly read; a client that closes early raises no exception
                                // here.
                                _ = await s.ReadAtLeastAsync(new byte[8192], 1, throwOnEndOfStream: false, stop.Token);
                                await answer(s, stop.Token);
                            }
                            catch (Exception) { /* the game hung up */ }
                        }
                    });
                }
            });
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        public int Connections => Volatile.Read(ref connections);

        public void Dispose()
        {
            // Cancelling ends the pending accept and any answer still waiting on the token.
            stop.Cancel();
            listener.Stop();
        }
    }

    static Task Write(NetworkStream s, string text, CancellationToken ct) => s.WriteAsync(Encoding.ASCII.GetBytes(text), ct).AsTask();

    [Theory]
    [InlineData("drips its reply")]
    [InlineData("sends the start-up to another host")]
    public async Task The_splash_gives_way_to_the_retry_panel(string misdeed)
    {
        using var elsewhere = new Listener((s, ct) => Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n{}", ct));
        using var server = new Listener(async (s, ct) =>
        {
            if (misdeed == "drips its reply")
            {
                await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n{", ct);
                // One byte every 100 ms for about 100 seconds: data keeps coming, yet 1,001 of the
                // promised 100,000 bytes never complete the body.
                for (int i = 0; i < 1000; i++) { await Write(s, " ", ct); await Task.Delay(100, ct); }
            }
            else await Write(s, "HTTP/1.1 307 Temporary Redirect\r\nLocation: " + elsewhere.Url + "/api/init\r\nContent-Length: 0\r\n\r\n", ct);
        });
        // The two seconds must stay well under the ten that PlayUntil waits.
        await using var game = LiveGame.ClientOf(server.Url, new HttpWebClient(TimeSpan.FromSeconds(2)));
        game.Host.SetFocus(true);

        Assert.True(game.PlayUntil(() => game.Shows(ConnectionLost)), "no retry panel");
        Assert.False(game.Shows(Fade));
        // Without this, a game that never connected at all would also pass the zero check below.
        Assert.True(server.Connections > 0);
        Assert.Equal(0, elsewhere.Connections);
    }
}
