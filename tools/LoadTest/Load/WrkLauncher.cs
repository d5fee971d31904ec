/*
 * Drives the external wrk load generator and turns its text report into a LatencyStats. RunAsync
 * writes the Lua script beside the requests file, runs wrk once to warm up and once to measure,
 * then hands the second report to Parse. Parsing depends on wrk's wording: a missing summary or
 * percentile line ends in a FormatException, not in zeros.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>wrk, where installed, cycling through a file of ready requests (see ReadRequests).</summary>
public static partial class WrkLauncher
{
    /// <summary>
    /// One request per line: "path, tab, body" becomes a form POST, a line without a tab a GET, and
    /// blank lines are skipped. Requests are formatted once in init, so request() only steps an
    /// index that wraps: with 3 requests, n = 3 gives 1. The file must hold at least one request.
    /// </summary>
    private const string Script = """
        local requests = {}
        local n = 0
        function init(args)
          for line in io.lines(args[1]) do
            local tab = line:find("\t")
            if tab then
              requests[#requests + 1] = wrk.format("POST", line:sub(1, tab - 1),
                { ["Content-Type"] = "application/x-www-form-urlencoded" }, line:sub(tab + 1))
            elseif #line > 0 then
              requests[#requests + 1] = wrk.format("GET", line)
            end
          end
          n = math.random(#requests)
        end
        function request()
          n = n % #requests + 1
          return requests[n]
        end
        """;

    public static string? Find() =>
        new[] { "/usr/bin/wrk", "/usr/local/bin/wrk" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// The warm-up report is discarded. The callbacks bracket the measured run only, and stopped is
    /// not reached when that run throws.
    /// </summary>
    public static async Task<LatencyStats> RunAsync(string wrk, string name, string url, string requestsFile, int threads,
        int connections, TimeSpan warmUp, TimeSpan duration, Action? measuring, Action? stopped)
    {
        var script = Path.Combine(Path.GetDirectoryName(requestsFile)!, "requests.lua");
        await File.WriteAllTextAsync(script, Script);
        await RunOnceAsync(wrk, url, script, requestsFile, threads, connections, warmUp);
        measuring?.Invoke();
        var output = await RunOnceAsync(wrk, url, script, requestsFile, threads, connections, duration);
        stopped?.Invoke();
        return Parse(name, output);
    }

    private static async Task<string> RunOnceAsync(string wrk, string url, string script, string requestsFile, int threads,
        int connections, TimeSpan duration)
    {
        var info = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Whole seconds, at least one: 2.9 s becomes "2s" and 0.4 s becomes "1s". What follows
        // "--" goes to the script, where init reads it as args[1].
        foreach (var a in new[] { "-t", threads.ToString(), "-c", connections.ToString(), "-d", $"{Math.Max(1, (int)duration.TotalSeconds)}s",
                     "--latency", "-s", script, url, "--", requestsFile })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException("wrk failed: " + output);
        return output;
    }

    private static LatencyStats Parse(string name, string output)
    {
        var count = long.Parse(Requests().Match(output).Groups[1].Value);
        var seconds = Time(Requests().Match(output).Groups[2].Value) / 1000;
        // wrk prints this line and the socket error line only when there is something to report,
        // so no match counts as zero.
        var failures = NonOk().Match(output) is { Success: true } m ? long.Parse(m.Groups[1].Value) : 0;
        var errors = SocketErrors().Match(output);
        // Group 0 is the whole match; the four counters after it are summed.
        if (errors.Success) failures += errors.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value));
        return new LatencyStats(name, count, seconds, Percentile(output, "50"), Percentile(output, "99"), failures);
    }

    /// <summary>
    /// Accepts both "50%" and "50.000%" at the start of a line.
    /// </summary>
    private static double Percentile(string output, string q) =>
        Time(Regex.Match(output, $@"^\s*{q}(?:\.000)?%\s+(\S+)", RegexOptions.Multiline).Groups[1].Value);

    /// <summary>wrk's durations in milliseconds: "812.00us", "2.10ms", "1.02s", "1.00m".</summary>
    private static double Time(string text)
    {
        var m = Regex.Match(text, @"^([\d.]+)(us|ms|s|m)$");
        var v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "us" => v / 1000, "ms" => v, "s" => v * 1000, _ => v * 60_000 };
    }

    [GeneratedRegex(@"(\d+) requests in ([\d.]+\w+),")]
    private static partial Regex Requests();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonOk();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
