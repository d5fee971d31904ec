using System.Diagnostics;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// Times the cases in interleaved rounds: each round runs one batch of every case, in a rotating
/// order, so a burst of load on the machine touches all of them alike and the ratios stay fair.
/// </summary>
sealed class Sampler
{
    readonly FrameCase[] cases;
    readonly int[] batch;
    readonly List<double>[] nanos;

    public Sampler(params FrameCase[] cases)
    {
        this.cases = cases;
        batch = new int[cases.Length];
        nanos = cases.Select(_ => new List<double>()).ToArray();
    }

    /// <summary>Runs every case long enough for the JIT to settle on its final code.</summary>
    public void WarmUp(TimeSpan each)
    {
        foreach (var c in cases)
        {
            c.Prepare();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < each) c.Run(64);
        }
    }

    /// <summary>Sizes each case's batch so that one batch lasts about the target.</summary>
    public void Calibrate(TimeSpan target)
    {
        for (int i = 0; i < cases.Length; i++)
        {
            int n = 1;
            while (n < 1 << 24 && Time(cases[i], n, out _) < target.TotalSeconds * 1e9) n *= 2;
            batch[i] = n;
        }
    }

    public void Measure(int rounds)
    {
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < cases.Length; k++)
            {
                int i = (r + k) % cases.Length;
                double ns = Time(cases[i], batch[i], out long ops);
                nanos[i].Add(ns / ops);
            }
    }

    public Figures Of(FrameCase c) => new(nanos[Array.IndexOf(cases, c)]);

    /// <summary>
    /// The case against the floor, round by round: each round's two batches ran milliseconds apart,
    /// so a slow spell of the machine cancels out of the ratio.
    /// </summary>
    public Figures RatioOf(FrameCase c, FrameCase floor)
    {
        var a = nanos[Array.IndexOf(cases, c)];
        var b = nanos[Array.IndexOf(cases, floor)];
        return new(a.Select((x, r) => x / b[r]));
    }
    public int BatchOf(FrameCase c) => batch[Array.IndexOf(cases, c)];

    /// <summary>One batch, timed after the case has set up its state.</summary>
    static double Time(FrameCase c, int n, out long ops)
    {
        c.Prepare();
        long start = Stopwatch.GetTimestamp();
        ops = c.Run(n);
        long end = Stopwatch.GetTimestamp();
        return (end - start) * 1e9 / Stopwatch.Frequency;
    }
}

/// <summary>Nanoseconds per operation over the rounds: the median is the figure, the quartiles its spread.</summary>
sealed class Figures
{
    readonly double[] sorted;

    public Figures(IEnumerable<double> samples)
    {
        sorted = samples.OrderBy(x => x).ToArray();
        if (sorted.Length == 0) throw new InvalidOperationException("no samples");
    }

    public double Median => At(0.5);
    public double Q1 => At(0.25);
    public double Q3 => At(0.75);
    public double Min => sorted[0];
    public int Count => sorted.Length;

    double At(double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
