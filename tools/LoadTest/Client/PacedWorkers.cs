using System.Diagnostics;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// An open-loop load at a fixed rate, the way wrk2 paces: each worker owns every n-th slot of one schedule and sends at
/// its slot's time whether or not the server kept up, and a latency counts from the slot's time, not from the moment
/// the request finally left, so a server that falls behind pays for every request it made wait (no coordinated
/// omission). How late the client itself sent is measured too, so its own lag can be told apart.
/// </summary>
public static class PacedWorkers
{
    public static async Task<(LatencyStats Stats, double SendLagP99Ms)> RunAsync(string name, int workers, double perSecond, TimeSpan warmUp,
        TimeSpan duration, Func<int, Task<bool>> operation, Action? measuring = null, Action? stopped = null)
    {
        var latencies = new List<double>[workers];
        var lags = new List<double>[workers];
        long failures = 0;
        var frequency = (double)Stopwatch.Frequency;
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        var measureFrom = start + (long)(warmUp.TotalSeconds * frequency);
        var stopAt = measureFrom + (long)(duration.TotalSeconds * frequency);
        var slot = frequency / perSecond;
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var own = latencies[w] = new List<double>(1 << 16);
            var lag = lags[w] = new List<double>(1 << 16);
            for (long k = w; ; k += workers)
            {
                var due = start + (long)(k * slot);
                if (due >= stopAt) break;
                // Timers fire on the millisecond at best: a request due within one is sent now rather than late.
                var wait = due - Stopwatch.GetTimestamp();
                if (wait > Stopwatch.Frequency / 1000) await Task.Delay(TimeSpan.FromSeconds(wait / frequency) - TimeSpan.FromMilliseconds(0.5));
                var sent = Stopwatch.GetTimestamp();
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
                if (due < measureFrom) continue;
                own.Add((ended - due) / frequency * 1000);
                lag.Add(Math.Max(0, sent - due) / frequency * 1000);
                if (!ok) Interlocked.Increment(ref failures);
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, measureFrom - Stopwatch.GetTimestamp()) / frequency));
        measuring?.Invoke();
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, stopAt - Stopwatch.GetTimestamp()) / frequency));
        stopped?.Invoke();
        await Task.WhenAll(tasks);
        var allLags = lags.SelectMany(l => l).Order().ToList();
        var lagP99 = allLags.Count == 0 ? 0 : allLags[Math.Min(allLags.Count - 1, (int)(0.99 * allLags.Count))];
        // The rate achieved is what was scheduled in the measured time; a server that falls behind shows in the latencies.
        return (LatencyStats.From(name, latencies.SelectMany(l => l).ToList(), duration.TotalSeconds, failures), lagP99);
    }
}
