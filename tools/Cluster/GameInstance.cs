using System.Collections.Concurrent;
using System.Diagnostics;

namespace Yumlira.Tools.Cluster;

/// <summary>One game server process of the cluster, on its own loopback port, run from the server's build.</summary>
public sealed class GameInstance
{
    private readonly IReadOnlyDictionary<string, string> _settings;
    private Process? _process;

    public GameInstance(string name, int port, IReadOnlyDictionary<string, string> settings)
    {
        Name = name;
        Port = port;
        _settings = settings;
    }

    public string Name { get; }
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public ConcurrentQueue<string> Output { get; } = new();
    public Process? Process => _process;
    public bool Running => _process is { HasExited: false };

    /// <summary>The server's assembly beside this tool (copied there by the project reference).</summary>
    public static string ServerAssembly => Path.Combine(AppContext.BaseDirectory, "Yumlira.Server.dll");

    /// <summary>The path that answers 200 only once the schema is migrated and while the instance is not stopping.</summary>
    public const string ReadyPath = "/healthz/ready";

    /// <summary>Migrates the schema with this instance's settings and exits: the deployment step before any instance starts.</summary>
    public async Task MigrateAsync(TimeSpan timeout)
    {
        using var process = Processes.Start("dotnet", [ServerAssembly, "--migrate-only"], Output, _settings, AppContext.BaseDirectory);
        using var stop = new CancellationTokenSource(timeout);
        await process.WaitForExitAsync(stop.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"--migrate-only failed ({process.ExitCode}):\n{string.Join('\n', Output.TakeLast(30))}");
    }

    /// <summary>Starts the process and waits until it is ready (migrated, taking requests).</summary>
    public async Task StartAsync(TimeSpan timeout)
    {
        _process = Processes.Start("dotnet", [ServerAssembly, "--urls", Url], Output, _settings, AppContext.BaseDirectory);
        await WaitHealthyAsync(timeout);
    }

    public async Task WaitHealthyAsync(TimeSpan timeout)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (_process is null || _process.HasExited)
                throw new InvalidOperationException($"{Name} exited at start:\n{string.Join('\n', Output.TakeLast(30))}");
            try
            {
                using var reply = await http.GetAsync(Url + ReadyPath);
                if (reply.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException($"{Name} was not healthy within {timeout.TotalSeconds:0} s");
    }

    /// <summary>SIGKILL: the process ends mid-request, as on a crashed machine.</summary>
    public async Task KillAsync()
    {
        if (_process is null || _process.HasExited) return;
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>SIGTERM and the wait for the server's own graceful stop.</summary>
    public Task StopAsync() => Processes.EndAsync(_process, TimeSpan.FromSeconds(20));
}
