namespace Yumlira.Engine;

/// <summary>
/// Runs posted continuations on the game thread at the host's task step. Each frame runs only
/// the work queued before the step began; what that work posts waits for the next frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly object gate = new();
    List<(SendOrPostCallback, object?)> queue = new(), running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
        WakeUp?.Invoke();
    }

    /// <summary>
    /// Called (on the posting thread) after each post: a window that sleeps between its frames
    /// wakes, so a reply that comes while the game rests is handled in the next frame, not after
    /// the rest. Set once by the window, before the game runs.
    /// </summary>
    public Action? WakeUp { get; set; }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public int Pending { get { lock (gate) return queue.Count; } }

    internal void Drain(Action<Exception> onError)
    {
        lock (gate) (queue, running) = (running, queue);
        foreach (var (d, s) in running)
        {
            try { d(s); }
            catch (Exception e) { onError(e); }
        }
        running.Clear();
    }
}
