using System.Diagnostics;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// A fixed number of workers, each sending its next request as soon as the last one answered, for a warm-up
/// and then a measured time. The two moments are announced so the caller can read counters exactly then.
/// </summary>
public static class Workers
{
    public static async Task<LatencyStats> RunAsync(string name, int workers, TimeSpan warmUp, TimeSpan duration,
        Func<int, Task<bool>> operation, Action? measuring = null, Action? stopped = null)
    {
        var latencies = new List<double>[workers];
        long failures = 0;
        var measure = 0;
        var start = Stopwatch.GetTimestamp();
        var stopAt = start + (long)((warmUp + duration).TotalSeconds * Stopwatch.Frequency);
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var own = latencies[w] = new List<double>(1 << 16);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await operation(w);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                var ended = Stopwatch.GetTimestamp();
                if (Volatile.Read(ref measure) == 0 || ended > stopAt) continue;
                own.Add(Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failures);
            }
        })).ToArray();
        await Task.Delay(warmUp);
        measuring?.Invoke();
        var measured = Stopwatch.StartNew();
        Volatile.Write(ref measure, 1);
        await Task.Delay(duration);
        stopped?.Invoke();
        var seconds = measured.Elapsed.TotalSeconds;
        await Task.WhenAll(tasks);
        return LatencyStats.From(name, latencies.SelectMany(l => l).ToList(), seconds, failures);
    }
}
