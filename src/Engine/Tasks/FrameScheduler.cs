namespace Yumlira.Engine;

/// <summary>
/// Frame-driven waits: the next frame, seconds of game time, or a condition. A wait is a pooled
/// <see cref="FrameWait"/> behind a ValueTask: a reel that awaits every frame while it stops
/// allocates nothing for it. A wait that comes due resumes its awaiting code at once, inside the
/// frame's task step, as a completed task's continuation would on the game thread.
/// </summary>
public sealed class FrameScheduler
{
    readonly GameClock clock;
    List<FrameWait> waiters = new(), spare = new();
    readonly Stack<FrameWait> pool = new();

    public FrameScheduler(GameClock clock) => this.clock = clock;

    public int Count => waiters.Count;

    public ValueTask NextFrame(CancellationToken ct = default) => Add(double.NaN, null, ct);

    public ValueTask Seconds(float seconds, CancellationToken ct = default) => Add(clock.Time + seconds, null, ct);

    public ValueTask Until(Func<bool> condition, CancellationToken ct = default) =>
        condition() ? default : Add(double.NaN, condition, ct);

    ValueTask Add(double until, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        FrameWait w;
        lock (pool) w = pool.Count > 0 ? pool.Pop() : new FrameWait(this);
        w.Arm(until, condition, clock.FrameCount, ct);
        waiters.Add(w);
        return new ValueTask(w, w.Version);
    }

    /// <summary>
    /// Game seconds until the soonest wait is due: zero for the next frame or a condition (looked at
    /// each frame), infinity with none, or while the clock is paused for timed ones.
    /// </summary>
    internal double RestSeconds()
    {
        double rest = double.PositiveInfinity;
        foreach (var w in waiters)
        {
            if (w.Ended) continue;
            if (w.Condition != null || double.IsNaN(w.Until)) return 0;
            if (!clock.Paused) rest = Math.Min(rest, Math.Max(0, w.Until - clock.Time));
        }
        return rest;
    }

    /// <summary>A wait both out of the list and awaited to its end is free for the next one.</summary>
    internal void Return(FrameWait w)
    {
        lock (pool) pool.Push(w);
    }

    /// <summary>Resolves the waits that are due in this frame; their awaiting code runs now.</summary>
    internal void Tick()
    {
        if (waiters.Count == 0) return;
        (waiters, spare) = (spare, waiters);
        for (int i = 0; i < spare.Count; i++)
        {
            var w = spare[i];
            // Ended already (cancelled, or its condition failed): only out of the list now.
            if (w.Ended) { w.Unlist(); continue; }
            bool due = clock.FrameCount > w.AfterFrame &&
                       (w.Condition != null ? SafeCondition(w) : double.IsNaN(w.Until) || (!clock.Paused && clock.Time >= w.Until - 1e-9));
            if (due) { w.Unlist(); w.Succeed(); }
            else waiters.Add(w);
        }
        spare.Clear();
    }

    static bool SafeCondition(FrameWait w)
    {
        try { return w.Condition!(); }
        catch (Exception e) { w.Fail(e); return false; }
    }
}
