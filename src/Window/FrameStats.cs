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

    /// <summary>
    /// Counters of the window's own (glyphs made, atlas pages), reported as they stand at exit and
    /// as they grew while the figures were taken (key_during).
    /// </summary>
    public static Func<IReadOnlyList<(string Key, long Value)>>? Counters { get; set; }
    IReadOnlyList<(string Key, long Value)>? countersAtOpen;

    public void UpdateDone(double updateMs)
    {
        OpenWindowAfterWarmUp();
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
        countersAtOpen = Counters?.Invoke();
        cpuAtOpen = Process.GetCurrentProcess().TotalProcessorTime;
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
        double runFps = runSeconds > 0 ? runFrames / runSeconds : 0;
        double screens = FramesDrawn > 0 ? screensSum / FramesDrawn : 0;
        var human = FormattableString.Invariant(
            $"frames drawn and presented after the first {WarmUpSeconds:0} s of start-up: {FramesDrawn} in {seconds:0.0} s ({fps:0.0} a second; {runFps:0.0} a second in runs of drawn frames), draw+present mean {drawMs:0.00} ms, update mean {updateMs:0.000} ms over {updates} updates, process CPU {cpuPct:0.0} % of a core ({cpuPerFrame:0.00} ms per drawn frame), draw calls last {LastDrawCalls} most {MostDrawCalls}, sprites cover {screens:0.00} screens a frame (most {screensMost:0.00}), RSS {rssMb:0} MB");
        var keys = string.Create(CultureInfo.InvariantCulture,
            $"report: drawn={FramesDrawn} seconds={seconds:0.000} fps={fps:0.00} run_fps={runFps:0.00} draw_ms={drawMs:0.000} update_ms={updateMs:0.0000} cpu_pct={cpuPct:0.00} cpu_ms_per_frame={cpuPerFrame:0.000} draw_calls_last={LastDrawCalls} draw_calls_most={MostDrawCalls} screens_blended={screens:0.000} screens_blended_most={screensMost:0.000} rss_mb={rssMb:0.0} first_frame_s={FirstFrameSeconds:0.000} first_scene_s={FirstSceneSeconds:0.000}");
        var now = Counters?.Invoke();
        if (now != null)
            for (int i = 0; i < now.Count; i++)
            {
                long before = countersAtOpen != null && i < countersAtOpen.Count ? countersAtOpen[i].Value : 0;
                keys += string.Create(CultureInfo.InvariantCulture, $" {now[i].Key}={now[i].Value} {now[i].Key}_during={now[i].Value - before}");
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
