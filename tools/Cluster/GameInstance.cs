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

    /// <summary>Starts the process and waits until /health answers 200 (the schema is migrated by then).</summary>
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
                using var reply = await http.GetAsync(Url + "/health");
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
