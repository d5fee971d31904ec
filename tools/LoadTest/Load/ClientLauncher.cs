using System.Diagnostics;
using System.Globalization;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>Starts this program again in client mode, in its own process, and follows its progress lines.</summary>
public static class ClientLauncher
{
    /// <summary>The last mix's per-action lines: path, count, mean ms, p99 ms.</summary>
    public static List<string> Actions { get; } = new();

    /// <summary>How late the last paced run's client itself was.</summary>
    public static PacedLag? LastLag { get; private set; }

    /// <summary>The client process of the mix under way, for its CPU time.</summary>
    public static Process? Running { get; private set; }

    public static async Task<LatencyStats> RunAsync(string name, IEnumerable<string> clientArgs, Action? measuring, Action? stopped)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(ClientLauncher).Assembly.Location);
        info.ArgumentList.Add("client");
        var args = clientArgs.ToList();
        foreach (var a in args) info.ArgumentList.Add(a);
        // The paced client allocates next to nothing: one collector thread with a roomy first generation keeps its
        // own pauses out of what it times, where a collection on every core's heap would wait for busy cores.
        var paced = args.Contains("--rate");
        info.Environment["DOTNET_gcServer"] = paced ? "0" : "1";
        if (paced) info.Environment["DOTNET_GCgen0size"] = "0x4000000";
        using var process = Process.Start(info)!;
        Running = process;
        var errors = process.StandardError.ReadToEndAsync();
        LatencyStats? result = null;
        lock (Actions) Actions.Clear();
        LastLag = null;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line == "measuring") measuring?.Invoke();
            else if (line == "stopped") stopped?.Invoke();
            else if (line.StartsWith("lag "))
            {
                var f = line.Split(' ');
                double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
                LastLag = new PacedLag(D(1), D(2), D(3), long.Parse(f[4]), int.Parse(f[5]));
            }
            else if (line.StartsWith("stalls ") && LastLag != null) LastLag = LastLag with { Stalls = line[7..] };
            else if (line.StartsWith("action "))
                lock (Actions) Actions.Add(line[7..]); // two mixes may run side by side
            else if (line.StartsWith("result "))
            {
                var f = line.Split(' ');
                double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
                result = new LatencyStats(name, long.Parse(f[1]), D(2), D(3), D(4), long.Parse(f[5]));
            }
        }
        await process.WaitForExitAsync();
        if (result is null) throw new InvalidOperationException($"the load client failed: {await errors}");
        return result;
    }
}
