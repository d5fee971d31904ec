using System.Net;
using System.Net.Sockets;

namespace Yumlira.Server.Tests.Support;

/// <summary>A loopback port free at the moment of asking, for a server process the test starts itself.</summary>
internal static class LoopbackPort
{
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
