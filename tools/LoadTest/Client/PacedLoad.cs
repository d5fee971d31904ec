using System.Diagnostics;
using System.Net;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>How late the paced client itself was, to tell its own delays from the server's.</summary>
/// <param name="SendP99Ms">From a request's due time to its bytes written, for requests that found a free connection.</param>
/// <param name="SendMaxMs">The same, the latest one.</param>
/// <param name="PoolP99Ms">From queueing a probe on the client's thread pool to its running: how late replies are taken in.</param>
/// <param name="Busy">Requests due while every connection still waited for a reply: they waited for one, and that wait is the server's.</param>
/// <param name="Connections">Connections the load held open.</param>
public sealed record PacedLag(double SendP99Ms, double SendMaxMs, double PoolP99Ms, long Busy, int Connections)
{
    /// <summary>Stretches of replies later than 20 ms, where the measured time they came.</summary>
    public string Stalls { get; init; } = "";

    /// <summary>A client later than this at p99 measured itself, not the server: its run is not valid.</summary>
    public const double BoundMs = 1.0;

    public bool Valid => SendP99Ms <= BoundMs && PoolP99Ms <= BoundMs;

    public string Text => $"client lag p99 send {SendP99Ms:0.00} ms (max {SendMaxMs:0.0}), replies taken in {PoolP99Ms:0.00} ms, " +
                          $"{Busy} due with every one of {Connections} connections busy";
}

/// <summary>
/// An open load at a fixed rate: one schedule, each request due at its slot whether or not earlier replies came back,
/// sent at that time by a thread that does nothing else on whichever connection is free. There are enough connections
/// for the replies of the last 50 ms at that rate, so a late reply never holds back the next send; a request due while
/// every connection is still busy waits for one, and that wait counts as the server's. Every latency counts from the
/// request's due time, so a server that falls behind pays for each request it kept waiting (no coordinated omission).
/// The client's own lateness is measured beside it: in sending, and in taking replies in (a probe on its thread pool).
/// </summary>
public static class PacedLoad
{
    private const double HeadroomSeconds = 0.05;
    /// <summary>The server refuses more than a thousand connections from one address.</summary>
    private const int MaxConnections = 800;

    public static int ConnectionsFor(double perSecond, int atLeast) =>
        Math.Clamp((int)Math.Ceiling(perSecond * HeadroomSeconds), atLeast, Math.Max(atLeast, MaxConnections));

    public static async Task<(LatencyStats Stats, PacedLag Lag)> RunAsync(string name, Uri url, (string Path, string? Body)[] requests,
        int atLeastConnections, double perSecond, TimeSpan warmUp, TimeSpan duration, Action? measuring = null, Action? stopped = null)
    {
        var host = url.Authority;
        var bytes = requests.Select(r => RawHttpConnection.Request(host, r.Path, r.Body)).ToArray();
        var server = new IPEndPoint((await Dns.GetHostAddressesAsync(url.Host))[0], url.Port);
        var count = ConnectionsFor(perSecond, atLeastConnections);
        var connections = new RawHttpConnection[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count), async (i, _) => connections[i] = await RawHttpConnection.OpenAsync(server));

        var frequency = (double)Stopwatch.Frequency;
        var slot = frequency / perSecond;
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        var measureFrom = start + (long)(warmUp.TotalSeconds * frequency);
        var stopAt = measureFrom + (long)(duration.TotalSeconds * frequency);
        var scheduled = (long)Math.Ceiling((stopAt - start) / slot);
        var firstMeasured = Math.Min(scheduled, (long)Math.Ceiling((measureFrom - start) / slot));
        var run = new Run(bytes, connections, firstMeasured, (int)(scheduled - firstMeasured));

        var dispatcher = new Thread(() => run.Dispatch(start, slot, scheduled)) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "paced sends" };
        dispatcher.Start();
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, measureFrom - Stopwatch.GetTimestamp()) / frequency));
        measuring?.Invoke();
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(0, stopAt - Stopwatch.GetTimestamp()) / frequency));
        stopped?.Invoke();
        dispatcher.Join();
        // Every request due in the measured time is answered (or fails) before the figures are taken.
        await run.Finished.Task.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var c in connections) c.Dispose();
        var lag = new PacedLag(Percentile(run.SendLags(), 0.99), run.SendLags().DefaultIfEmpty(0).Max(), Percentile(run.PoolLags(), 0.99),
            run.Busy, count);
        return (LatencyStats.From(name, run.Latencies(), duration.TotalSeconds, run.Failures), lag with { Stalls = Stalls(run.Latencies(), slot / frequency) });
    }

    /// <summary>Where the latencies rose past 20 ms, by due time into the measured part: the worst three stretches.</summary>
    private static string Stalls(List<double> bySlot, double slotSeconds)
    {
        var stretches = new List<(int From, int Count, double Worst)>();
        for (var i = 0; i < bySlot.Count; i++)
        {
            if (bySlot[i] <= 20) continue;
            var from = i;
            var worst = 0.0;
            // A stretch goes on through short gaps: a few requests that came back in time inside one stall.
            for (var quiet = 0; i < bySlot.Count && quiet < 50; i++)
            {
                if (bySlot[i] > 20) (quiet, worst) = (0, Math.Max(worst, bySlot[i]));
                else quiet++;
            }
            stretches.Add((from, i - from, worst));
        }
        return stretches.Count == 0 ? "none" : $"{stretches.Count}, worst " + string.Join("; ", stretches.OrderByDescending(s => s.Worst).Take(3)
            .Select(s => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"at {s.From * slotSeconds:0.00} s {s.Worst:0} ms over {s.Count} requests")));
    }

    private static double Percentile(List<double> values, double q)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[Math.Min(values.Count - 1, (int)(q * values.Count))];
    }

    /// <summary>One paced run's shared state: the free connections, the requests waiting for one, the figures.</summary>
    private sealed class Run(byte[][] requests, RawHttpConnection[] connections, long firstMeasured, int measured)
    {
        private readonly object _gate = new();
        private readonly Stack<RawHttpConnection> _free = new(connections);
        private readonly Queue<(long Due, long K)> _waiting = new();
        /// <summary>Each measured request's latency, by its slot in the schedule.</summary>
        private readonly double[] _latencies = new double[measured];
        private readonly double[] _sendLags = new double[measured];
        private readonly double[] _poolLags = new double[measured / 100 + 16];
        private int _sendLagCount, _poolLagCount;
        private long _outstanding = 1; // the dispatcher's own share, released when it has scheduled everything
        private long _failures, _busy;

        public TaskCompletionSource Finished { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Failures => Interlocked.Read(ref _failures);
        public long Busy => Interlocked.Read(ref _busy);

        public List<double> Latencies() => _latencies.ToList();
        public List<double> SendLags() => _sendLags.Take(Math.Min(_sendLagCount, _sendLags.Length)).ToList();
        public List<double> PoolLags() => _poolLags.Take(Math.Min(_poolLagCount, _poolLags.Length)).ToList();

        /// <summary>
        /// The sending thread: sleeps until each slot, then sends. It sleeps even between slots a fraction of a
        /// millisecond apart rather than spin: a thread that keeps its core busy is the first the kernel makes wait
        /// on a crowded machine, one that has just woken up is run at once.
        /// </summary>
        public void Dispatch(long start, double slot, long scheduled)
        {
            for (long k = 0; k < scheduled; k++)
            {
                var due = start + (long)(k * slot);
                long wait;
                while ((wait = due - Stopwatch.GetTimestamp()) > 0)
                {
                    var us = wait * 1_000_000 / Stopwatch.Frequency;
                    if (us > 2000) Thread.Sleep(1);
                    else if (us > 60) Native.usleep((uint)(us - 55)); // the kernel's timer slack wakes it up to 50 µs late
                }
                Interlocked.Increment(ref _outstanding);
                RawHttpConnection? connection;
                lock (_gate)
                {
                    if (!_free.TryPop(out connection))
                    {
                        _waiting.Enqueue((due, k));
                        if (k >= firstMeasured) Interlocked.Increment(ref _busy);
                    }
                }
                if (connection is null) continue;
                Send(connection, due, k, countLag: true);
                if (k % 100 == 0 && k >= firstMeasured) ProbePool();
            }
            Done();
        }

        private void ProbePool()
        {
            var queued = Stopwatch.GetTimestamp();
            ThreadPool.UnsafeQueueUserWorkItem(_ => Record(_poolLags, ref _poolLagCount, Ms(Stopwatch.GetTimestamp() - queued)), null);
        }

        private void Send(RawHttpConnection connection, long due, long k, bool countLag)
        {
            try
            {
                connection.Send(requests[k % requests.Length]);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // The reply read below fails on the same broken connection, counts the failure and opens it again.
            }
            if (countLag && k >= firstMeasured) Record(_sendLags, ref _sendLagCount, Ms(Math.Max(0, Stopwatch.GetTimestamp() - due)));
            _ = ReceiveAsync(connection, due, k);
        }

        private async Task ReceiveAsync(RawHttpConnection connection, long due, long k)
        {
            var status = await connection.ReceiveAsync();
            if (k >= firstMeasured)
            {
                _latencies[k - firstMeasured] = Ms(Stopwatch.GetTimestamp() - due);
                if (status is < 200 or >= 300) Interlocked.Increment(ref _failures);
            }
            (long Due, long K) next;
            lock (_gate)
            {
                if (!_waiting.TryDequeue(out next))
                {
                    _free.Push(connection);
                    next = (-1, -1);
                }
            }
            if (next.K >= 0) Send(connection, next.Due, next.K, countLag: false);
            Done();
        }

        private void Done()
        {
            if (Interlocked.Decrement(ref _outstanding) == 0) Finished.TrySetResult();
        }

        private static void Record(double[] into, ref int count, double ms)
        {
            var at = Interlocked.Increment(ref count) - 1;
            if (at < into.Length) into[at] = ms;
        }

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
        public static extern int usleep(uint microseconds);
    }
}
