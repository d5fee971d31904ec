using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Yumlira.Engine;

/// <summary>
/// One wait of the <see cref="FrameScheduler"/>, reused: armed for a wait, awaited through a
/// ValueTask of its current version, and back in the scheduler's pool once the scheduler has
/// let it go and its awaiter has read the outcome. A ValueTask of an older version fails loudly
/// instead of reading another wait's outcome.
/// </summary>
internal sealed class FrameWait : IValueTaskSource
{
    const int Waiting = 0, Succeeded = 1, Cancelled = 2, Failed = 3;

    static readonly Action<object?> EndedMark = _ => { };
    static readonly Action<object?> CancelFromToken = s => ((FrameWait)s!).Cancel();
    static readonly SendOrPostCallback RunPosted = s => ((FrameWait)s!).RunContinuation();
    static readonly ContextCallback RunInContext = s => ((FrameWait)s!).RunContinuation();

    readonly FrameScheduler owner;
    public double Until;
    public Func<bool>? Condition;
    public long AfterFrame;
    public short Version { get; private set; }

    int outcome;
    Exception? error;
    CancellationToken token;
    CancellationTokenRegistration registration;
    Action<object?>? continuation;
    object? continuationState;
    SynchronizationContext? context;
    ExecutionContext? flow;
    bool listed, read;

    public FrameWait(FrameScheduler owner) => this.owner = owner;

    public bool Ended => Volatile.Read(ref outcome) != Waiting;

    public void Arm(double until, Func<bool>? condition, long afterFrame, CancellationToken ct)
    {
        Until = until;
        Condition = condition;
        AfterFrame = afterFrame;
        token = ct;
        listed = true;
        read = false;
        // The token's source keeps the registration's node for the next one: nothing is allocated.
        if (ct.CanBeCanceled) registration = ct.UnsafeRegister(CancelFromToken, this);
    }

    /// <summary>The scheduler has dropped it from its list.</summary>
    public void Unlist()
    {
        registration.Dispose();
        registration = default;
        listed = false;
        if (read) Recycle();
    }

    public void Succeed() => End(Succeeded, null);
    public void Fail(Exception e) => End(Failed, e);
    void Cancel() => End(Cancelled, null);

    void End(int how, Exception? e)
    {
        if (Interlocked.CompareExchange(ref outcome, how, Waiting) != Waiting) return;
        error = e;
        var c = Volatile.Read(ref continuation) ?? Interlocked.CompareExchange(ref continuation, EndedMark, null);
        if (c != null) Resume();
    }

    /// <summary>The awaiting code, inline when it awaited on this thread's context (the game thread's), else posted to its own.</summary>
    void Resume()
    {
        var ctx = context;
        if (ctx != null && ctx != SynchronizationContext.Current) ctx.Post(RunPosted, this);
        else RunContinuation();
    }

    void RunContinuation()
    {
        var ec = flow;
        if (ec != null) { flow = null; ExecutionContext.Run(ec, RunInContext, this); return; }
        var c = continuation!;
        var s = continuationState;
        c(s);
    }

    public ValueTaskSourceStatus GetStatus(short version)
    {
        Check(version);
        return Volatile.Read(ref outcome) switch
        {
            Waiting => ValueTaskSourceStatus.Pending,
            Succeeded => ValueTaskSourceStatus.Succeeded,
            Cancelled => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Faulted,
        };
    }

    public void OnCompleted(Action<object?> next, object? state, short version, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(version);
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) flow = ExecutionContext.Capture();
        context = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0 ? SynchronizationContext.Current : null;
        continuationState = state;
        // Ended meanwhile (cancelled from another thread): the awaiting code goes on now.
        if (Interlocked.CompareExchange(ref continuation, next, null) != null)
        {
            continuation = next;
            Resume();
        }
    }

    public void GetResult(short version)
    {
        Check(version);
        int how = Volatile.Read(ref outcome);
        var e = error;
        var ct = token;
        if (how == Waiting) throw new InvalidOperationException("a frame wait was read before it ended");
        read = true;
        if (!listed) Recycle();
        if (how == Cancelled) throw new OperationCanceledException(ct);
        if (how == Failed) ExceptionDispatchInfo.Throw(e!);
    }

    void Check(short version)
    {
        if (version != Version) throw new InvalidOperationException("a frame wait was awaited after its end (a ValueTask awaited twice)");
    }

    void Recycle()
    {
        Version++;
        outcome = Waiting;
        error = null;
        Condition = null;
        token = default;
        continuation = null;
        continuationState = null;
        context = null;
        flow = null;
        read = false;
        owner.Return(this);
    }
}
