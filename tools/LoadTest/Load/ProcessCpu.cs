using System.Diagnostics;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>CPU time spent so far by processes this run started: the game instances, and PostgreSQL with its backends.</summary>
public static class ProcessCpu
{
    private const double TicksPerSecond = 100; // USER_HZ on Linux

    public static TimeSpan Of(IEnumerable<Process> processes) => processes.Aggregate(TimeSpan.Zero, (sum, p) =>
    {
        try
        {
            p.Refresh();
            return sum + p.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return sum;
        }
    });

    /// <summary>The postmaster (its pid is the first line of postmaster.pid) and every process it started.</summary>
    public static TimeSpan OfPostgres(string dataFolder)
    {
        var postmaster = int.Parse(File.ReadLines(Path.Combine(dataFolder, "postmaster.pid")).First());
        var ticks = 0L;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue;
            }
            // After the command name in parentheses: state, ppid, …; utime and stime are fields 14 and 15.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (pid != postmaster && fields[1] != postmaster.ToString()) continue;
            ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
        }
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }

    /// <summary>The machine's one-minute load average, for the conditions beside the figures.</summary>
    public static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
