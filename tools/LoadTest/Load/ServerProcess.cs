using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>
/// The stand-alone game server, started as its own process the way an operator runs it (its own runtime settings,
/// its own garbage collector, the real clock), on a free loopback port; its CPU time is read from the process.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Task<string> _errors;

    private ServerProcess(Process process, string url)
    {
        _process = process;
        Url = url;
        _errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
    }

    public string Url { get; }

    /// <summary>CPU time the server process has spent so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The server's Yumlira.Server.dll beside this tool, unless another build's is named.</summary>
    public static string DefaultDll => Path.Combine(AppContext.BaseDirectory, "Yumlira.Server.dll");

    public static async Task<ServerProcess> StartAsync(string serverDll, IEnumerable<string> settings,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(serverDll);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        foreach (var a in new[] { "--urls", url, "--MinimumLogLevel", "Warning" }.Concat(settings)) info.ArgumentList.Add(a);
        var server = new ServerProcess(Process.Start(info)!, url);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(60); await Task.Delay(100))
        {
            if (server._process.HasExited) throw new InvalidOperationException("the server stopped at start: " + await server._errors);
            try
            {
                if ((await http.GetAsync(url + "/api/ping")).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
        }
        await server.DisposeAsync();
        throw new InvalidOperationException("the server did not answer within a minute");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Stops the server as an operator would (SIGTERM, then a kill after a while) and waits for it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString()])) await term.WaitForExitAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await _process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill();
                await _process.WaitForExitAsync();
            }
        }
        _process.Dispose();
    }
}
