/*
 * Runs one redis-server child whose port and folder are fixed at construction, so it can be ended
 * and started again under the same connection string. StartAsync picks the port and leaves the
 * launch to StartAgainAsync, which returns once the port accepts connections.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Yumlira.Tools.Cluster;

/// <summary>The distribution's redis-server on a loopback port, nothing saved to disk: it holds only the limits.</summary>
public sealed class RedisProcess
{
    private readonly string _folder;
    private Process? _process;

    private RedisProcess(string folder, int port)
    {
        _folder = folder;
        Port = port;
    }

    public int Port { get; }
    public string ConnectionString => $"127.0.0.1:{Port}";
    /// <summary>
    /// Shared by successive runs, so lines from before a restart stay until newer ones push them
    /// out.
    /// </summary>
    public ConcurrentQueue<string> Output { get; } = new();
    public Process? Process => _process;
    /// <summary>
    /// False before the first launch as well as after an exit.
    /// </summary>
    public bool Running => _process is { HasExited: false };

    public static async Task<RedisProcess> StartAsync(string folder)
    {
        Directory.CreateDirectory(folder);
        var redis = new RedisProcess(folder, Processes.FreePort());
        await redis.StartAgainAsync();
        return redis;
    }

    /// <summary>
    /// The previous process must have ended first, since the new one binds the same port.
    /// </summary>
    public async Task StartAgainAsync()
    {
        _process = Processes.Start("redis-server",
            ["--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _folder], Output);
        await Processes.WaitForPortAsync(Port, _process, "redis-server", TimeSpan.FromSeconds(30), Output);
    }

    /// <summary>Ends it at once, as a crash would.</summary>
    public async Task KillAsync()
    {
        if (_process is null || _process.HasExited) return;
        _process.Kill();
        // Waiting for the exit means the port is no longer held by this process when a restart
        // follows.
        await _process.WaitForExitAsync();
    }

    public Task StopAsync() => Processes.EndAsync(_process, TimeSpan.FromSeconds(5));
}
