using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// A throwaway redis-server on a loopback port, in a temp folder, nothing saved to disk; it can be stopped and
/// started again on the same port to play an outage. Without redis-server, <see cref="Available"/> is false and
/// says why, unless YUMLIRA_TEST_REDIS=required (set by .ci/run where it installed Redis), which makes that an error.
/// </summary>
public sealed class RedisServer : IAsyncLifetime
{
    private string _folder = "";
    private Process? _process;

    public bool Available { get; private set; }
    public string SkipReason { get; private set; } = "";
    public int Port { get; private set; }
    public string ConnectionString => $"127.0.0.1:{Port}";

    public async ValueTask InitializeAsync()
    {
        if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_REDIS") == "off")
        {
            SkipReason = "YUMLIRA_TEST_REDIS=off; Redis tests skipped.";
            return;
        }
        if (!File.Exists("/usr/bin/redis-server"))
        {
            SkipReason = "redis-server not found (apt-get install redis-server); Redis tests skipped.";
            if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_REDIS") == "required") throw new InvalidOperationException(SkipReason);
            return;
        }
        _folder = Path.Combine(Path.GetTempPath(), "yumlira-redis-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        Port = LoopbackPort.Free();
        await StartAsync();
        Available = true;
    }

    /// <summary>Starts it (again) on its port and waits until it answers.</summary>
    public async Task StartAsync()
    {
        var info = new ProcessStartInfo("/usr/bin/redis-server")
        {
            WorkingDirectory = _folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _folder })
            info.ArgumentList.Add(arg);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        for (var attempt = 0; attempt < 100; attempt++)
        {
            if (_process.HasExited) throw new InvalidOperationException("redis-server exited at start: " + await _process.StandardError.ReadToEndAsync());
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("redis-server did not open its port");
    }

    /// <summary>Kills it at once, as a crash or a cut cable would end it.</summary>
    public async Task KillAsync()
    {
        if (_process is null || _process.HasExited) return;
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        if (_folder is null) return;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

}

[CollectionDefinition("redis")]
public sealed class RedisCollection : ICollectionFixture<RedisServer>;
