using Microsoft.Extensions.Configuration;

namespace Yumlira.Desktop.Platform;

/// <summary>Hands the game's settings to the built-in server.</summary>
static class DesktopServer
{
    public static IConfiguration ToConfiguration(IReadOnlyDictionary<string, string> values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(kv => new KeyValuePair<string, string>(kv.Key, kv.Value))).Build();

    /// <summary>A loopback port free right now, for the built-in server (picked before it starts, so the game knows its address).</summary>
    public static int FreeLoopbackPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
