/*
 * Launches child processes and ends them: Start for servers that stay up, RunAsync for commands
 * that run to completion. A server comes up in a fixed order: FreePort picks a number, Start
 * launches the process told to use it, and WaitForPortAsync polls until it listens. The caller
 * owns the Process that Start returns and hands it to EndAsync, which disposes it. No state is
 * kept here; output lines go into the queue the caller supplies.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Yumlira.Tools.Cluster;

/// <summary>Starting, signalling and waiting for the cluster's processes.</summary>
public static class Processes
{
    public const int SigTerm = 15;

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a process cannot catch, so a graceful stop needs
    /// libc's own call.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Asks a process to stop as an init system would (it finishes what it is doing).</summary>
    public static void Terminate(Process process)
    {
        // The system may give an exited process's id to another one, hence the check before
        // signalling.
        if (!process.HasExited) kill(process.Id, SigTerm);
    }

    /// <summary>A process with its output kept (last lines only) and, if given, written to a log file.</summary>
    public static Process Start(string file, IEnumerable<string> args, ConcurrentQueue<string> output,
        IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // Entries are added to the inherited environment and replace variables of the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        void Keep(string? line)
        {
            if (line is null) return;
            output.Enqueue(line);
            while (output.Count > 400) output.TryDequeue(out _);
        }
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        // Reading starts after the handlers are attached, so they get the first line too. Unread,
        // a full pipe would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs a command to its end; a failure throws with its output.</summary>
    public static async Task<string> RunAsync(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        // Both reads start before the wait: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var text = await output + await error;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {text}");
        return text;
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port. It is released again before returning, so
        // the number is not reserved for the caller.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Waits until something accepts connections on the loopback port.</summary>
    public static async Task WaitForPortAsync(int port, Process process, string name, TimeSpan timeout, ConcurrentQueue<string>? output = null)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Checked on each pass, so a server that dies early fails at once with its last 20
            // lines instead of using up the timeout.
            if (process.HasExited) throw new InvalidOperationException(
                $"{name} exited at start (code {process.ExitCode}): {string.Join('\n', output?.TakeLast(20) ?? [])}");
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException($"{name} did not open port {port} within {timeout.TotalSeconds:0} s");
    }

    /// <summary>Kills a process if it still runs and waits for it; for the cleanup of what this tool started.</summary>
    public static async Task EndAsync(Process? process, TimeSpan grace)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited)
            {
                Terminate(process);
                // The grace period covers only the SIGTERM; once it runs out the process is killed
                // and the second wait has no limit.
                using var wait = new CancellationTokenSource(grace);
                try
                {
                    await process.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    process.Kill();
                    await process.WaitForExitAsync();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // never started or already reaped
        }
        process.Dispose();
    }
}
