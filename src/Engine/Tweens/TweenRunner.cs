namespace Yumlira.Engine;

/// <summary>Steps every running tween on game time once per frame.</summary>
public sealed class TweenRunner
{
    List<Tween> running = new(), next = new();
    readonly List<Tween> added = new();
    bool stepping;

    public int Count => running.Count + added.Count;

    internal Tween Add(Tween tween)
    {
        tween.Runner = this;
        if (stepping) added.Add(tween); else running.Add(tween);
        return tween;
    }

    internal void CancelProperty(View target, TweenProperty property, Tween keep)
    {
        foreach (var t in running) if (t != keep && t.Target == target && t.Property == property && t.Started) t.IsActive = false;
        foreach (var t in added) if (t != keep && t.Target == target && t.Property == property && t.Started) t.IsActive = false;
    }

    /// <summary>Stops every tween on the view without running their completions.</summary>
    public void CancelAll(View target)
    {
        foreach (var t in running) if (t.Target == target) t.IsActive = false;
        foreach (var t in added) if (t.Target == target) t.IsActive = false;
    }

    internal void Step(float dt, Action<Exception> onError)
    {
        if (running.Count == 0 && added.Count == 0) return;
        stepping = true;
        // Tweens due to begin take over their properties before anything moves this frame.
        foreach (var t in running) if (!t.Started && t.Delay <= 0 && t.IsActive) t.Begin();
        foreach (var t in running) if (t.Step(dt, onError)) next.Add(t);
        stepping = false;
        (running, next) = (next, running);
        next.Clear();
        running.AddRange(added);
        added.Clear();
    }
}

/// <summary>Tween operations on views: local x and y, move, scale, group opacity, values, delays.</summary>
public static class TweenExtensions
{
    static TweenRunner Runner => GameHost.Current?.Tweens ?? throw new InvalidOperationException("no game host is running");

    // The property and the values it runs to are plain fields: making a tween allocates the tween alone.
    static Tween Make(View v, TweenProperty p, float duration, int channels, float to0, float to1 = 0) =>
        (v.Host?.Tweens ?? Runner).Add(new Tween { Target = v, Property = p, Duration = duration, Channels = channels, To0 = to0, To1 = to1 });

    public static Tween TweenLocalX(this View v, float to, float duration) => Make(v, TweenProperty.LocalX, duration, 1, to);

    public static Tween TweenLocalY(this View v, float to, float duration) => Make(v, TweenProperty.LocalY, duration, 1, to);

    public static Tween TweenMove(this View v, float x, float y, float duration) => Make(v, TweenProperty.Move, duration, 2, x, y);

    /// <summary>Moves the view so its pivot reaches a point given in canvas space.</summary>
    public static Tween TweenMoveWorld(this View v, float worldX, float worldY, float duration)
    {
        var world = new System.Numerics.Vector2(worldX, worldY);
        var local = v.Parent == null ? world : v.Parent.WorldTransform().ToLocal(world);
        return v.TweenMove(local.X, local.Y, duration);
    }

    public static Tween TweenScale(this View v, float to, float duration) => Make(v, TweenProperty.Scale, duration, 2, to, to);

    public static Tween TweenOpacity(this View v, float to, float duration) => Make(v, TweenProperty.Opacity, duration, 1, to);

    /// <summary>A value tween from one number to another, reported on each step; bound to the view's life when given.</summary>
    public static Tween TweenValue(float from, float to, float duration, Action<float> step, View? owner = null) =>
        (owner?.Host?.Tweens ?? Runner).Add(new Tween { Target = owner, Property = TweenProperty.Value, Duration = duration, Channels = 1, StartGiven = true, From0 = from, To0 = to, OnStep = step });

    /// <summary>Calls the action after a delay of game time; bound to the view's life when given.</summary>
    public static Tween DelayedCall(float seconds, Action action, View? owner = null) =>
        (owner?.Host?.Tweens ?? Runner).Add(new Tween { Target = owner, Property = TweenProperty.None, Delay = seconds, Duration = 0 }).OnComplete(action);

    public static void CancelTweens(this View v) => (v.Host?.Tweens ?? Runner).CancelAll(v);
}
