using System.Diagnostics;
using Yumlira.Engine.Testing;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// Where a tab slide's time goes, frame by frame: the frame that routes the tap, the frames that
/// move the pages and the tab icons, the frames that only settle the pages. Each frame is timed
/// alone, so the figures carry the stopwatch's own few tens of nanoseconds.
/// </summary>
sealed class SlideProfile
{
    public sealed record Row(int Frame, int Tweens, double MedianNs, double Bytes);

    public static IReadOnlyList<Row> Take(MainScreen screen, SlideFrames slide, int slides)
    {
        int n = slide.FramesPerSlide;
        var ns = Enumerable.Range(0, n).Select(_ => new List<double>()).ToArray();
        var bytes = new long[n];
        var tweens = new int[n];
        var host = screen.Host;
        for (int s = 0; s < slides; s++)
        {
            slide.QueueNextTap();
            for (int i = 0; i < n; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(HeadlessHost.FrameSeconds);
                long t1 = Stopwatch.GetTimestamp();
                bytes[i] += GC.GetAllocatedBytesForCurrentThread() - a0;
                ns[i].Add((t1 - t0) * 1e9 / Stopwatch.Frequency);
                tweens[i] = host.Tweens.Count;
            }
        }
        if (host.Tweens.Count != 0) throw new InvalidOperationException("a slide outlasted its measured length");
        return Enumerable.Range(0, n).Select(i => new Row(i + 1, tweens[i], new Figures(ns[i]).Median, (double)bytes[i] / slides)).ToList();
    }
}
