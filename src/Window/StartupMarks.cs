using System.Diagnostics;
using System.Globalization;

namespace Yumlira.Window;

/// <summary>
/// Moments of the start-up (the window open, the built-in server up, the first reply, ...) by name,
/// for the exit report: each name's first moment, in seconds from the process start. A mark is one
/// clock read and safe from any thread; the process's start time is read once, for the report.
/// </summary>
public static class StartupMarks
{
    static readonly List<(string Name, long At)> Marks = new();

    /// <summary>Notes the first moment of <paramref name="name"/> (a later mark of the same name is ignored).</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            foreach (var m in Marks) if (m.Name == name) return;
            Marks.Add((name, now));
        }
    }

    /// <summary>The marks as report keys, <c>NAME_s=SECONDS</c> from the process start, in the order they came.</summary>
    public static string ReportKeys()
    {
        (string Name, long At)[] marks;
        lock (Marks) marks = Marks.ToArray();
        if (marks.Length == 0) return "";
        // Seconds since the process start now, less the time since each mark.
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        long now = Stopwatch.GetTimestamp();
        var keys = new System.Text.StringBuilder();
        foreach (var (name, at) in marks)
            keys.Append(CultureInfo.InvariantCulture, $" {name}_s={sinceStart - Stopwatch.GetElapsedTime(at, now).TotalSeconds:0.000}");
        return keys.ToString();
    }
}
