using System.Diagnostics;

namespace Yumlira.Tools.LoadTest;

/// <summary>Server time running faster than the wall clock, so cookings finish and energy refills within a short run.</summary>
public sealed class FastClock(double speed) : TimeProvider
{
    private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
    private readonly long _started = Stopwatch.GetTimestamp();

    public override DateTimeOffset GetUtcNow() =>
        _start + Stopwatch.GetElapsedTime(_started) * speed;
}
