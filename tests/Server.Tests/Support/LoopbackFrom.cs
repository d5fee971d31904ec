/*
 * Makes IPv4 TCP sockets bound to a chosen local address, which Client plugs into an HttpClient so
 * that its connections leave from there.
 */
using System.Net;
using System.Net.Sockets;

namespace Yumlira.Server.Tests.Support;

/// <summary>HTTP clients and sockets from another loopback address (127.0.0.2, …): a different client host to the server.</summary>
public static class LoopbackFrom
{
    public static HttpClient Client(string address, string baseUrl) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = Socket(address);
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            // The stream owns the socket, so closing the connection closes it.
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = new Uri(baseUrl) };

    public static Socket Socket(string address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick the source port.
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        return socket;
    }
}
