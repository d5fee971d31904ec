/*
 * Holds the result of one phase in a common form, whether computed from raw samples by From or
 * filled in from figures already summarised.
 */
namespace Yumlira.Tools.LoadTest.Report;

/// <summary>Requests per second and latency percentiles of one measured phase.</summary>
public sealed record LatencyStats(string Name, long Count, double Seconds, double P50Ms, double P99Ms, long Failures)
{
    public double PerSecond => Count / Seconds;

    public static LatencyStats From(string name, List<double> latenciesMs, double seconds, long failures)
    {
        latenciesMs.Sort();
        // Picks a sample without interpolating: of 4 sorted values, 0.50 takes index 2 and 0.99
        // index 3.
        double At(double q) => latenciesMs.Count == 0 ? 0 : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)(q * latenciesMs.Count))];
        return new LatencyStats(name, latenciesMs.Count, seconds, At(0.50), At(0.99), failures);
    }

    public override string ToString() =>
        $"{Name,-34} {PerSecond,10:N0} /s   p50 {P50Ms,6:0.00} ms   p99 {P99Ms,6:0.00} ms   ({Count:N0} in {Seconds:0.0} s, {Failures} failed)";
}
