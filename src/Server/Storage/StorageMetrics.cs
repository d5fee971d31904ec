/*
 * Reports the SQLite writer's load to a meter: callers add to the queued count as they enqueue,
 * and the writer takes a whole batch off at once. Both sides may run at the same time, so that
 * count is only touched through Interlocked.
 */
using System.Diagnostics.Metrics;

namespace Yumlira.Server.Storage;

/// <summary>The SQLite writer's measurements: change sets waiting, change sets per transaction, and the time each transaction takes.</summary>
public sealed class StorageMetrics
{
    private readonly Histogram<int> _batchSize;
    private readonly Histogram<double> _commitDuration;
    private long _queued;

    public StorageMetrics(Meter meter)
    {
        meter.CreateObservableUpDownCounter("yumlira.sqlite.queue.depth", () => Interlocked.Read(ref _queued),
            description: "Change sets waiting for the SQLite writer");
        // The last bound equals the writer's MaxBatch, so a full batch still has its own bucket.
        _batchSize = meter.CreateHistogram<int>("yumlira.sqlite.batch.size", description: "Change sets written in one SQLite transaction",
            advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128] });
        _commitDuration = meter.CreateHistogram<double>("yumlira.sqlite.commit.duration", unit: "s",
            description: "Time to write and commit one batch of change sets",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
    }

    public void Queued() => Interlocked.Increment(ref _queued);

    public void Written(int changeSets, TimeSpan took)
    {
        // Refused and failed change sets are subtracted too, since they have also left the queue.
        Interlocked.Add(ref _queued, -changeSets);
        _batchSize.Record(changeSets);
        _commitDuration.Record(took.TotalSeconds);
    }
}
