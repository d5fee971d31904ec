using Microsoft.Extensions.Configuration;
using Yumlira.Server;

namespace Yumlira.Desktop.Platform;

/// <summary>The built-in server: the game's settings handed to it, its database in the player's data folder.</summary>
static class DesktopServer
{
    public static Task<GameServerHost> StartAsync(IConfiguration settings, string dataFolder, int port, bool debugLog)
    {
        var options = GameServerOptions.FromConfiguration(settings);
        if (string.IsNullOrEmpty(options.SqlitePath)) options.SqlitePath = Path.Combine(dataFolder, "server.db");
        // The built-in server's request log would drown the game's own; it speaks up with --debug-log.
        options.MinimumLogLevel = debugLog ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning;
        options.Port = port;
        return GameServerHost.StartAsync(options);
    }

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
