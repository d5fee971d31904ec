namespace Yumlira.Tools.Benchmarks;

/// <summary>Bytes the game thread allocates per operation, counted by the runtime itself.</summary>
static class Allocations
{
    public static double PerOperation(FrameCase c, int batch, out long ops)
    {
        c.Prepare();
        c.Run(batch); // anything allocated once (a list growing, a first-time cache) stays out of the count
        long before = GC.GetAllocatedBytesForCurrentThread();
        ops = c.Run(batch);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (double)(after - before) / ops;
    }
}
