using System.Collections.Concurrent;
using System.Diagnostics;

namespace Yumlira.Server.Tests.Support;

/// <summary>The stand-alone server in a process of its own, as an operator runs it, with its console output kept.</summary>
public sealed class ChildServer : IDisposable
{
    private ChildServer(Process process) => Process = process;

    public Process Process { get; }
    /// <summary>Talks to the port the server itself bound (known once the server said which).</summary>
    public HttpClient Http => _http ?? throw new InvalidOperationException("the server has not named its port yet");
    private HttpClient? _http;
    public ConcurrentQueue<string> Output { get; } = new();

    private const string Listening = "Now listening on: ";

    public static async Task<ChildServer> StartAsync(string sqlitePath, IReadOnlyDictionary<string, string>? settings = null)
    {
        // The server binds a port of its own choosing and names it: a port picked here and freed
        // before the server binds it could be taken meanwhile by a test running beside this one,
        // whose server would then answer in this one's place.
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Yumlira.Server.dll"), "--urls", "http://127.0.0.1:0" })
            info.ArgumentList.Add(arg);
        info.Environment["YUMLIRA_PassPhrase"] = SignedClient.PassPhrase;
        info.Environment["YUMLIRA_LinksPassPhrase"] = SignedClient.LinksPassPhrase;
        info.Environment["YUMLIRA_Storage"] = "sqlite";
        info.Environment["YUMLIRA_SqlitePath"] = sqlitePath;
        foreach (var (name, value) in settings ?? new Dictionary<string, string>()) info.Environment[name] = value;
        // The line that names the bound port, whatever level the test asks of the rest.
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        var child = new ChildServer(Process.Start(info)!);
        child.Process.OutputDataReceived += (_, e) => { if (e.Data != null) child.Output.Enqueue(e.Data); };
        child.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) child.Output.Enqueue(e.Data); };
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        await child.WaitUntilHealthyAsync();
        return child;
    }

    private async Task WaitUntilHealthyAsync()
    {
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if (Process.HasExited) throw new InvalidOperationException("the server process exited at start: " + string.Join("\n", Output));
            if (_http == null)
            {
                var line = Output.FirstOrDefault(l => l.Contains(Listening));
                if (line == null)
                {
                    await Task.Delay(100);
                    continue;
                }
                _http = new HttpClient { BaseAddress = new Uri(line[(line.IndexOf(Listening) + Listening.Length)..].Trim()) };
            }
            try
            {
                using var health = await _http.GetAsync("/health");
                if (health.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer /health");
    }

    /// <summary>Asks the server to stop as a service manager does (SIGTERM) and waits until it has written its last line.</summary>
    public async Task StopAsync()
    {
        if (Kill(Process.Id, SigTerm) != 0) throw new InvalidOperationException("could not signal the server process");
        await Process.WaitForExitAsync();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        _http?.Dispose();
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
