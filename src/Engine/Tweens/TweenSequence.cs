namespace Yumlira.Engine;

/// <summary>
/// Tweens played one after the other: each step is made when the one before it ends, so it starts
/// from where that one left its view, in the frame after, exactly as a tween started from the
/// other's completion would. <see cref="Loop"/> repeats the steps so far. A step that is cancelled,
/// replaced by another tween on its property or whose view is destroyed ends the sequence there,
/// without its completion. A sequence is built in one go, from its first tween's making:
/// <c>bar.TweenOpacity(0.15f, 0.12f).Then(() => bar.TweenOpacity(1f, 0.12f)).Loop(3)</c>.
/// </summary>
public sealed class TweenSequence
{
    public const int Forever = -1;

    /// <summary>Steps played in order, <see cref="Times"/> times (a step is a tween factory or a nested group).</summary>
    sealed class Group
    {
        public readonly List<object> Steps = new();
        public int Times = 1;
    }

    readonly Group plan = new();
    IEnumerator<Func<Tween>>? playing;
    Tween? running;
    Action? completed;
    bool cancelled;
    // Handed to each step as its completion: made once, not once a step.
    readonly Action advance;

    internal TweenSequence(Tween first)
    {
        advance = Advance;
        running = first;
        // The first step's later plays are replays of it.
        plan.Steps.Add(new Func<Tween>(first.Replay));
        if (!first.IsComplete) first.OnComplete(advance);
        else (first.Runner ?? throw new InvalidOperationException("the tween belongs to no game"))
            .Add(new Tween { Target = first.Target, Property = TweenProperty.None }).OnComplete(advance);
    }

    public bool IsActive => !cancelled && !IsComplete;
    public bool IsComplete { get; private set; }

    /// <summary>Adds a step: once the steps so far have ended, the tween <paramref name="next"/> makes.</summary>
    public TweenSequence Then(Func<Tween> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        Building().Steps.Add(next);
        return this;
    }

    /// <summary>Plays the steps so far <paramref name="times"/> times in all (<see cref="Forever"/>: until cancelled or the view is gone).</summary>
    public TweenSequence Loop(int times = Forever)
    {
        if (times < 1 && times != Forever) throw new ArgumentOutOfRangeException(nameof(times), times, "a loop plays at least once");
        var group = Building();
        var loop = new Group { Times = times };
        loop.Steps.AddRange(group.Steps);
        group.Steps.Clear();
        group.Steps.Add(loop);
        return this;
    }

    /// <summary>Runs when the last step ends; at once if the sequence already has. A loop for ever never ends.</summary>
    public TweenSequence OnComplete(Action action)
    {
        if (IsComplete) action();
        else completed += action;
        return this;
    }

    /// <summary>Stops the step under way; nothing after it plays and the completion does not run.</summary>
    public void Cancel()
    {
        cancelled = true;
        running?.Cancel();
    }

    Group Building() => playing == null ? plan : throw new InvalidOperationException("a tween sequence is built before its first tween ends");

    void Advance()
    {
        if (cancelled) return;
        if (playing == null)
        {
            playing = Play(plan).GetEnumerator();
            playing.MoveNext(); // the first tween, which has just played
        }
        if (playing.MoveNext())
        {
            running = playing.Current();
            running.OnComplete(advance);
            return;
        }
        running = null;
        IsComplete = true;
        completed?.Invoke();
    }

    static IEnumerable<Func<Tween>> Play(Group group)
    {
        for (int i = 0; group.Times == Forever || i < group.Times; i++)
            foreach (var step in group.Steps)
            {
                if (step is Group inner)
                    foreach (var s in Play(inner)) yield return s;
                else yield return (Func<Tween>)step;
            }
    }
}
