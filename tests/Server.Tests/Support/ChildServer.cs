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
    private HttpMessageHandler? _handler;

    /// <param name="settings">Environment variables on top of the test's pass phrases and SQLite file; a null value removes one.</param>
    /// <param name="untilReady">Wait for the ready probe (else only for the live one: the schema may still be migrating).</param>
    /// <param name="urls">What the server listens on, as an operator passes it with --urls.</param>
    /// <param name="handler">How the test's own client connects (one that trusts a test certificate, say).</param>
    public static async Task<ChildServer> StartAsync(string sqlitePath, IReadOnlyDictionary<string, string?>? settings = null,
        string? workingDirectory = null, bool untilReady = true, string urls = "http://127.0.0.1:0", HttpMessageHandler? handler = null)
    {
        // The server binds a port of its own choosing and names it: a port picked here and freed
        // before the server binds it could be taken meanwhile by a test running beside this one,
        // whose server would then answer in this one's place.
        var info = Command(sqlitePath, settings, "--urls", urls);
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        // The line that names the bound port, whatever level the test asks of the rest.
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        var child = new ChildServer(Process.Start(info)!) { _untilReady = untilReady, _handler = handler };
        child.Process.OutputDataReceived += (_, e) => { if (e.Data != null) child.Output.Enqueue(e.Data); };
        child.Process.ErrorDataReceived += (_, e) => { if (e.Data != null) child.Output.Enqueue(e.Data); };
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        await child.WaitUntilHealthyAsync();
        return child;
    }

    private bool _untilReady;

    /// <summary>The server executable with these arguments, on the test's pass phrases and SQLite file plus the given settings.</summary>
    public static ProcessStartInfo Command(string sqlitePath, IReadOnlyDictionary<string, string?>? settings, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Yumlira.Server.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["YUMLIRA_PassPhrase"] = SignedClient.PassPhrase;
        info.Environment["YUMLIRA_LinksPassPhrase"] = SignedClient.LinksPassPhrase;
        info.Environment["YUMLIRA_Storage"] = "sqlite";
        info.Environment["YUMLIRA_SqlitePath"] = sqlitePath;
        foreach (var (name, value) in settings ?? new Dictionary<string, string?>())
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        return info;
    }

    /// <summary>Runs one command of the server executable to its end: exit code, standard output and error.</summary>
    public static async Task<(int Code, string Out, string Error)> RunAsync(string sqlitePath, IReadOnlyDictionary<string, string?>? settings,
        string? input, params string[] args)
    {
        using var process = Process.Start(Command(sqlitePath, settings, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardInput.WriteAsync(input ?? "");
        process.StandardInput.Close();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output, await error);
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
                // A JSON log line carries the address in its message.
                if (line.StartsWith('{')) line = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("Message").GetString()!;
                _http = new HttpClient(_handler ?? new HttpClientHandler()) { BaseAddress = new Uri(line[(line.IndexOf(Listening) + Listening.Length)..].Trim()) };
            }
            try
            {
                using var health = await Http.GetAsync(_untilReady ? "/healthz/ready" : "/healthz/live");
                if (health.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer its probe: " + string.Join("\n", Output));
    }

    /// <summary>Asks the server to stop as a service manager does (SIGTERM) and waits until it has written its last line.</summary>
    public async Task StopAsync()
    {
        Terminate();
        await Process.WaitForExitAsync();
    }

    /// <summary>Sends SIGTERM and returns at once.</summary>
    public void Terminate()
    {
        if (Kill(Process.Id, SigTerm) != 0) throw new InvalidOperationException("could not signal the server process");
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
