using System.Diagnostics;
using System.Globalization;

namespace Yumlira.Window;

/// <summary>
/// What the window really did, for the exit report: frames drawn and presented per wall-clock
/// second, what a drawn frame cost from the start of its drawing to the end of its Present (the
/// software renderer does most of its work in Present), the game's update cost, and the whole
/// process's CPU time over the same span. The first seconds (start-up) stay out of the figures.
/// The empty window of tools/ links this same file, so both print the same report.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Start-up seconds left out of the figures; a measuring script may start them later (MEASURE_FROM_SECONDS), after its taps.</summary>
    static readonly double WarmUpSeconds =
        double.TryParse(Environment.GetEnvironmentVariable("MEASURE_FROM_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : 2;

    readonly Stopwatch wall = Stopwatch.StartNew();
    double openedAt = -1;
    TimeSpan cpuAtOpen;
    long drawStarted, lastPresented;
    double drawSum, updateSum, runSeconds, screensSum, screensMost;
    long updates, runFrames;

    /// <summary>Seconds from the process start to the end of the first Present, once there was one.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;
    public long FramesDrawn { get; private set; }
    public long Updates => updates;
    /// <summary>Draw calls of the last presented frame.</summary>
    public int LastDrawCalls { get; private set; }
    public int MostDrawCalls { get; private set; }

    bool Counting => openedAt >= 0;

    /// <summary>Start of a second span, up to the exit (MEASURE_TAIL_FROM_SECONDS): the rest after a scripted session.</summary>
    static readonly double TailFromSeconds =
        double.TryParse(Environment.GetEnvironmentVariable("MEASURE_TAIL_FROM_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t >= 0 ? t : -1;

    static readonly List<Func<IEnumerable<(string Key, long Value)>>> CounterSources = new();

    /// <summary>
    /// Counters of the window's own (glyphs made, atlas pages, spins), reported as they stand at exit,
    /// as they grew while the figures were taken (key_during) and as they stood when the tail began
    /// (key_at_tail).
    /// </summary>
    public static void AddCounters(Func<IEnumerable<(string Key, long Value)>> source) => CounterSources.Add(source);

    static List<(string Key, long Value)> ReadCounters()
    {
        var all = new List<(string Key, long Value)>();
        foreach (var source in CounterSources) all.AddRange(source());
        return all;
    }

    List<(string Key, long Value)>? countersAtOpen, countersAtTail;

    /// <summary>When set, the first presented frame for which it holds is the one the game is ready in (the hub drawn), reported as ready_s.</summary>
    public Func<bool>? ReadyWhen { get; set; }
    /// <summary>Seconds from the process start to the end of the first Present in which <see cref="ReadyWhen"/> held; the first frame without one.</summary>
    public double ReadySeconds { get; private set; } = -1;
    long jitMethodsAtReady;
    double jitMsAtReady;

    // The runtime's own count of bytes allocated, by the whole process and by the window's thread.
    long allocatedAtOpen, threadAllocatedAtOpen;
    // The tail: from TailFromSeconds to the exit.
    double tailOpenedAt = -1;
    TimeSpan cpuAtTail;
    long framesAtTail;

    public void UpdateDone(double updateMs)
    {
        OpenWindowAfterWarmUp();
        OpenTail();
        if (!Counting) return;
        updates++;
        updateSum += updateMs;
    }

    public void DrawStarting() => drawStarted = Stopwatch.GetTimestamp();

    /// <summary>
    /// Seconds from the process start to the end of the first Present of the game's own screen (a
    /// window that shows a splash first draws its scene later), once there was one.
    /// </summary>
    public double FirstSceneSeconds { get; private set; } = -1;

    /// <summary>
    /// After Present: the frame is on the screen; <paramref name="scene"/> false for a splash drawn
    /// before the scene exists; <paramref name="screensBlended"/> the pixels its sprites covered, in screens.
    /// </summary>
    public void Presented(int drawCalls, bool scene = true, double screensBlended = 0)
    {
        if (FirstFrameSeconds < 0 || (scene && FirstSceneSeconds < 0))
        {
            // Read once: the first line written to the console takes milliseconds of its own.
            double at = SinceProcessStart();
            if (FirstFrameSeconds < 0)
            {
                FirstFrameSeconds = at;
                Console.WriteLine(FormattableString.Invariant($"first frame: {at:0.000} s after process start"));
            }
            if (scene && FirstSceneSeconds < 0)
            {
                FirstSceneSeconds = at;
                Console.WriteLine(FormattableString.Invariant($"first frame of the scene: {at:0.000} s after process start"));
            }
        }
        if (ReadySeconds < 0 && (ReadyWhen == null || ReadyWhen()))
        {
            ReadySeconds = SinceProcessStart();
            // What the start-up compiled on the way (ahead-of-time code is not counted).
            jitMethodsAtReady = System.Runtime.JitInfo.GetCompiledMethodCount();
            jitMsAtReady = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"first frame of the game ready: {ReadySeconds:0.000} s after process start"));
        }
        LastDrawCalls = drawCalls;
        long now = Stopwatch.GetTimestamp();
        double sincePrevious = lastPresented == 0 ? double.MaxValue : Stopwatch.GetElapsedTime(lastPresented, now).TotalSeconds;
        lastPresented = now;
        if (!Counting) return;
        FramesDrawn++;
        // A frame drawn within two steps of the one before belongs to a run of drawn frames (a
        // slide, an animation): their rate is the frames a second that motion gets.
        if (sincePrevious < 2.5 / 60) { runFrames++; runSeconds += sincePrevious; }
        drawSum += Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds;
        MostDrawCalls = Math.Max(MostDrawCalls, drawCalls);
        screensSum += screensBlended;
        screensMost = Math.Max(screensMost, screensBlended);
    }

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    void OpenWindowAfterWarmUp()
    {
        if (Counting || wall.Elapsed.TotalSeconds < WarmUpSeconds) return;
        openedAt = wall.Elapsed.TotalSeconds;
        countersAtOpen = ReadCounters();
        cpuAtOpen = Process.GetCurrentProcess().TotalProcessorTime;
        allocatedAtOpen = GC.GetTotalAllocatedBytes(precise: false);
        threadAllocatedAtOpen = GC.GetAllocatedBytesForCurrentThread();
    }

    void OpenTail()
    {
        if (TailFromSeconds < 0 || tailOpenedAt >= 0 || wall.Elapsed.TotalSeconds < TailFromSeconds) return;
        tailOpenedAt = wall.Elapsed.TotalSeconds;
        cpuAtTail = Process.GetCurrentProcess().TotalProcessorTime;
        framesAtTail = FramesDrawn;
        countersAtTail = ReadCounters();
    }

    /// <summary>The exit report: one line for people, one of key=value pairs for the measuring script.</summary>
    public string Report()
    {
        double seconds = Counting ? wall.Elapsed.TotalSeconds - openedAt : 0;
        double cpuMs = Counting ? (Process.GetCurrentProcess().TotalProcessorTime - cpuAtOpen).TotalMilliseconds : 0;
        double fps = seconds > 0 ? FramesDrawn / seconds : 0;
        double drawMs = FramesDrawn > 0 ? drawSum / FramesDrawn : 0;
        double updateMs = updates > 0 ? updateSum / updates : 0;
        double cpuPct = seconds > 0 ? cpuMs / (seconds * 10) : 0;
        double cpuPerFrame = FramesDrawn > 0 ? cpuMs / FramesDrawn : 0;
        double rssMb = ResidentMegabytes();
        var gc = GC.GetGCMemoryInfo();
        double runFps = runSeconds > 0 ? runFrames / runSeconds : 0;
        double screens = FramesDrawn > 0 ? screensSum / FramesDrawn : 0;
        // Allocation per presented frame: the process's (the built-in server's included) and the window thread's.
        double allocPerFrame = Counting && FramesDrawn > 0 ? (GC.GetTotalAllocatedBytes(precise: false) - allocatedAtOpen) / (double)FramesDrawn : 0;
        double threadAllocPerFrame = Counting && FramesDrawn > 0 ? (GC.GetAllocatedBytesForCurrentThread() - threadAllocatedAtOpen) / (double)FramesDrawn : 0;
        var human = FormattableString.Invariant(
            $"frames drawn and presented after the first {WarmUpSeconds:0} s of start-up: {FramesDrawn} in {seconds:0.0} s ({fps:0.0} a second; {runFps:0.0} a second in runs of drawn frames), draw+present mean {drawMs:0.00} ms, update mean {updateMs:0.000} ms over {updates} updates, process CPU {cpuPct:0.0} % of a core ({cpuPerFrame:0.00} ms per drawn frame), draw calls last {LastDrawCalls} most {MostDrawCalls}, sprites cover {screens:0.00} screens a frame (most {screensMost:0.00}), RSS {rssMb:0} MB");
        var keys = string.Create(CultureInfo.InvariantCulture,
            $"report: drawn={FramesDrawn} seconds={seconds:0.000} fps={fps:0.00} run_fps={runFps:0.00} draw_ms={drawMs:0.000} update_ms={updateMs:0.0000} cpu_pct={cpuPct:0.00} cpu_ms_per_frame={cpuPerFrame:0.000} draw_calls_last={LastDrawCalls} draw_calls_most={MostDrawCalls} screens_blended={screens:0.000} screens_blended_most={screensMost:0.000} rss_mb={rssMb:0.0} gc_heap_mb={gc.HeapSizeBytes / 1048576.0:0.0} gc_committed_mb={gc.TotalCommittedBytes / 1048576.0:0.0} first_frame_s={FirstFrameSeconds:0.000} first_scene_s={FirstSceneSeconds:0.000} ready_s={ReadySeconds:0.000} jit_methods_at_ready={jitMethodsAtReady} jit_ms_at_ready={jitMsAtReady:0.0} alloc_bytes_per_frame={allocPerFrame:0} thread_alloc_bytes_per_frame={threadAllocPerFrame:0}");
        if (tailOpenedAt >= 0)
        {
            double tailSeconds = wall.Elapsed.TotalSeconds - tailOpenedAt;
            double tailCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtTail).TotalMilliseconds;
            keys += string.Create(CultureInfo.InvariantCulture,
                $" tail_seconds={tailSeconds:0.000} tail_cpu_pct={(tailSeconds > 0 ? tailCpu / (tailSeconds * 10) : 0):0.00} tail_drawn={FramesDrawn - framesAtTail}");
        }
        keys += StartupMarks.ReportKeys();
        var now = ReadCounters();
        for (int i = 0; i < now.Count; i++)
        {
            long before = countersAtOpen != null && i < countersAtOpen.Count ? countersAtOpen[i].Value : 0;
            keys += string.Create(CultureInfo.InvariantCulture, $" {now[i].Key}={now[i].Value} {now[i].Key}_during={now[i].Value - before}");
            if (countersAtTail != null && i < countersAtTail.Count)
                keys += string.Create(CultureInfo.InvariantCulture, $" {now[i].Key}_at_tail={countersAtTail[i].Value}");
        }
        return human + Environment.NewLine + keys;
    }

    static double ResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return Environment.WorkingSet / 1048576.0;
    }
}
