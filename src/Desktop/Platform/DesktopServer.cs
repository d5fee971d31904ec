using Microsoft.Extensions.Configuration;
using Yumlira.Engine;
using Yumlira.Server;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The built-in server: the game's settings handed to it, its database in the player's data folder,
/// readable by this user alone (it holds every device identity and password hash).
/// </summary>
public static class DesktopServer
{
    public static Task<GameServerHost> StartAsync(IConfiguration settings, string dataFolder, int port, bool debugLog, Action<string>? mark = null)
    {
        var options = GameServerOptions.FromConfiguration(settings);
        if (string.IsNullOrEmpty(options.SqlitePath)) options.SqlitePath = Path.Combine(dataFolder, "server.db");
        MakePrivate(options.SqlitePath);
        // The built-in server's request log would drown the game's own; it speaks up with --debug-log.
        options.MinimumLogLevel = debugLog ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning;
        options.Port = port;
        // One player on this machine (a few with friends trying it here): a small table of players held in memory.
        if (settings[nameof(GameServerOptions.PlayersInMemory)] is null) options.PlayersInMemory = 256;
        // Its metrics have a few dozen series each, not the thousands room is kept for by default (megabytes at start).
        if (settings[nameof(GameServerOptions.MetricSeriesLimit)] is null) options.MetricSeriesLimit = 256;
        return GameServerHost.StartAsync(options, mark: mark);
    }

    /// <summary>
    /// The database's folder user-only, the file made before SQLite opens it so it is born 0600 (its log
    /// and shared-memory files take the database's mode), and all of them tightened if they were open.
    /// </summary>
    static void MakePrivate(string database)
    {
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(database))!);
            if (!File.Exists(database)) new FileStream(database, PrivateFiles.NewFile(FileMode.CreateNew)).Dispose();
        }
        catch (IOException) { /* made meanwhile, or not makeable: the server says so when it opens it */ }
        catch (UnauthorizedAccessException) { }
        foreach (var companion in new[] { "", "-wal", "-shm", "-journal" }) PrivateFiles.Tighten(database + companion);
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
