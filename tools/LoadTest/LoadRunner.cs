/*
 * Generates closed-loop load inside this process: each worker starts its next operation only when
 * the previous one has finished. Warm-up and measurement share one loop, and a flag switches
 * recording on.
 */
using System.Diagnostics;

namespace Yumlira.Tools.LoadTest;

/// <summary>Runs a fixed number of workers back to back for a bounded time and records each operation's latency.</summary>
public static class LoadRunner
{
    public static async Task<LatencyStats> RunAsync(string name, int workers, TimeSpan duration, TimeSpan warmUp,
        Func<int, Task<bool>> operation)
    {
        var latencies = new List<double>[workers];
        long failures = 0;
        var measuring = false;
        var stopAt = Stopwatch.GetTimestamp() + (long)((warmUp + duration).TotalSeconds * Stopwatch.Frequency);
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            // Each worker fills a list of its own, so adding needs no lock; the lists are merged
            // after all workers end.
            var own = latencies[w] = new List<double>(1 << 16);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var started = Stopwatch.GetTimestamp();
                var ok = await operation(w);
                // Checked after the operation, so one begun in warm-up but finished later counts
                // with its full latency.
                if (!Volatile.Read(ref measuring)) continue;
                own.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failures);
            }
        })).ToArray();
        await Task.Delay(warmUp);
        Volatile.Write(ref measuring, true);
        var measured = Stopwatch.StartNew();
        // Operations in flight at the deadline still finish and count, so the elapsed time
        // includes them.
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).ToList();
        return LatencyStats.From(name, all, measured.Elapsed.TotalSeconds, failures);
    }
}
