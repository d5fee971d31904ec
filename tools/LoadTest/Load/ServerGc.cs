/*
 * Takes a snapshot of the server's garbage collector counters from its metrics text; since these
 * are running totals, a caller reads one before and one after a load and subtracts them to get
 * that load's share.
 */
using System.Globalization;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>The server's collections, the time it stood paused for them and the bytes it allocated, read off its /metrics.</summary>
public sealed record ServerGc(long Gen0, long Gen1, long Gen2, double PausedSeconds, long AllocatedBytes = 0)
{
    public static async Task<ServerGc> ReadAsync(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var text = await http.GetStringAsync(url + "/metrics");
        // A metric absent from the reply stays 0.
        long gen0 = 0, gen1 = 0, gen2 = 0;
        double paused = 0;
        long allocated = 0;
        foreach (var line in text.Split('\n'))
        {
            // Comment lines start with "#" and match none of the prefixes.
            if (line.StartsWith("dotnet_gc_collections_total{"))
            {
                var count = (long)Value(line);
                if (line.Contains("\"gen0\"")) gen0 = count;
                else if (line.Contains("\"gen1\"")) gen1 = count;
                else if (line.Contains("\"gen2\"")) gen2 = count;
            }
            else if (line.StartsWith("dotnet_gc_pause_time_seconds_total")) paused = Value(line);
            else if (line.StartsWith("dotnet_gc_heap_total_allocated_bytes_total")) allocated = (long)Value(line);
        }
        return new ServerGc(gen0, gen1, gen2, paused, allocated);
    }

    /// <summary>
    /// Takes what follows the last space, so a line ending in "} 42" gives 42.
    /// </summary>
    private static double Value(string line) => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    /// <summary>
    /// The later snapshot goes on the left, or the figures turn negative.
    /// </summary>
    public static ServerGc operator -(ServerGc after, ServerGc before) =>
        new(after.Gen0 - before.Gen0, after.Gen1 - before.Gen1, after.Gen2 - before.Gen2, after.PausedSeconds - before.PausedSeconds,
            after.AllocatedBytes - before.AllocatedBytes);

    public override string ToString()
    {
        // With 46 collections and 0.092 s paused the text says 92 ms and 2.0 ms each; with none
        // the mean is left out, which avoids dividing by zero.
        var count = Gen0 + Gen1 + Gen2;
        return string.Create(CultureInfo.InvariantCulture,
            $"server GC {count} collections (gen1 {Gen1}, gen2 {Gen2}), {PausedSeconds * 1000:0} ms paused{(count > 0 ? $", {PausedSeconds * 1000 / count:0.0} ms each" : "")}");
    }
}
