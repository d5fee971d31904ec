namespace Yumlira.Engine;

/// <summary>What a tween drives. A new tween on the same view and property replaces the old one.</summary>
public enum TweenProperty { None, LocalX, LocalY, Move, Scale, Opacity, Value }

/// <summary>
/// One running animation. Made by the extension methods in <see cref="TweenExtensions"/> and
/// configured by chaining: <c>view.TweenLocalX(0, 0.2f).SetEase(Ease.OutSine).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    internal View? Target;
    internal TweenProperty Property;
    internal float Duration, Delay, Elapsed;
    internal Ease EaseKind = Ease.Linear;
    internal Func<float[]>? ReadStart;
    internal float[]? From, To;
    float[]? values; // reused by every step: Apply reads it and keeps nothing
    internal Action<float[]>? Apply;
    internal Action<float>? OnStep;
    internal Action? Completed;
    internal bool Started;
    internal TweenRunner? Runner;

    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }

    /// <summary>Runs when the tween reaches its end; at once if it already has.</summary>
    public Tween OnComplete(Action action)
    {
        if (IsComplete) action();
        else Completed += action;
        return this;
    }

    /// <summary>Called with the eased value on every step of a value tween.</summary>
    public Tween OnUpdate(Action<float> step) { OnStep += step; return this; }

    public void Cancel() => IsActive = false;

    /// <summary>A tween takes over its property when it begins (after its delay), not when it is made.</summary>
    internal void Begin()
    {
        Started = true;
        if (Target != null && Property is not (TweenProperty.None or TweenProperty.Value)) Runner?.CancelProperty(Target, Property, this);
        if (ReadStart != null) From = ReadStart();
    }

    /// <summary>Advances by dt; returns false once finished or cancelled.</summary>
    internal bool Step(float dt, Action<Exception> onError)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return false; }
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        if (!Started) Begin();
        Elapsed += dt;
        float t = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        float e = Easing.Apply(EaseKind, t);
        try
        {
            if (From != null && To != null && Apply != null)
            {
                var v = values ??= new float[From.Length];
                for (int i = 0; i < v.Length; i++) v[i] = From[i] + (To[i] - From[i]) * e;
                Apply(v);
                OnStep?.Invoke(v[0]);
            }
            else OnStep?.Invoke(e);
        }
        catch (Exception ex) { onError(ex); IsActive = false; return false; }
        if (t < 1f) return true;
        IsActive = false;
        IsComplete = true;
        try { Completed?.Invoke(); } catch (Exception ex) { onError(ex); }
        return false;
    }
}
