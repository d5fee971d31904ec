/*
 * Keeps one running total per refusal reason, updated atomically so that concurrent requests need
 * no lock.
 */
using System.Collections.Concurrent;

namespace Yumlira.Server.Protocol;

/// <summary>Counts refused requests by reason; /health shows the counts.</summary>
public sealed class RefusalCounter
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the reasons must stay numbered from zero without
    /// gaps.
    /// </summary>
    private readonly long[] _counts = new long[Enum.GetValues<RefusalReason>().Length];

    public void Add(RefusalReason reason) => Interlocked.Increment(ref _counts[(int)reason]);

    public long this[RefusalReason reason] => Interlocked.Read(ref _counts[(int)reason]);

    /// <summary>
    /// Totals are read one after another, so additions may land in between.
    /// </summary>
    public Dictionary<string, long> Snapshot()
    {
        var result = new Dictionary<string, long>();
        foreach (var reason in Enum.GetValues<RefusalReason>())
            result[ToName(reason)] = this[reason];
        return result;
    }

    public static string ToName(RefusalReason reason) =>
        char.ToLowerInvariant(reason.ToString()[0]) + reason.ToString()[1..];
}
