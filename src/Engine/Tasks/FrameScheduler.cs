namespace Yumlira.Engine;

/// <summary>Frame-driven waits: the next frame, seconds of game time, or a condition.</summary>
public sealed class FrameScheduler
{
    sealed class Waiter
    {
        public double Until = double.NaN;
        public Func<bool>? Condition;
        public long AfterFrame;
        public TaskCompletionSource Done = null!; // made as the waiter is added
        public CancellationTokenRegistration Registration;
    }

    readonly GameClock clock;
    List<Waiter> waiters = new(), spare = new();

    public FrameScheduler(GameClock clock) => this.clock = clock;

    public int Count => waiters.Count;

    public Task NextFrame(CancellationToken ct = default) => Add(new Waiter { AfterFrame = clock.FrameCount }, ct);

    public Task Seconds(float seconds, CancellationToken ct = default) =>
        Add(new Waiter { Until = clock.Time + seconds, AfterFrame = clock.FrameCount }, ct);

    public Task Until(Func<bool> condition, CancellationToken ct = default) =>
        condition() ? Task.CompletedTask : Add(new Waiter { Condition = condition, AfterFrame = clock.FrameCount }, ct);

    Task Add(Waiter w, CancellationToken ct)
    {
        w.Done = new TaskCompletionSource(TaskCreationOptions.None);
        if (ct.IsCancellationRequested) { w.Done.SetCanceled(ct); return w.Done.Task; }
        if (ct.CanBeCanceled) w.Registration = ct.Register(() => w.Done.TrySetCanceled(ct));
        waiters.Add(w);
        return w.Done.Task;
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
            if (w.Done.Task.IsCompleted) continue;
            if (w.Condition != null || double.IsNaN(w.Until)) return 0;
            if (!clock.Paused) rest = Math.Min(rest, Math.Max(0, w.Until - clock.Time));
        }
        return rest;
    }

    /// <summary>Resolves the waits that are due in this frame; their continuations are posted.</summary>
    internal void Tick()
    {
        if (waiters.Count == 0) return;
        (waiters, spare) = (spare, waiters);
        foreach (var w in spare)
        {
            if (w.Done.Task.IsCompleted) { w.Registration.Dispose(); continue; }
            bool due = clock.FrameCount > w.AfterFrame &&
                       (w.Condition != null ? SafeCondition(w) : double.IsNaN(w.Until) || (!clock.Paused && clock.Time >= w.Until - 1e-9));
            if (due) { w.Registration.Dispose(); w.Done.TrySetResult(); }
            else waiters.Add(w);
        }
        spare.Clear();
    }

    static bool SafeCondition(Waiter w)
    {
        try { return w.Condition!(); }
        catch (Exception e) { w.Done.TrySetException(e); return false; }
    }
}
