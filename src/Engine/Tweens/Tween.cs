namespace Yumlira.Engine;

/// <summary>What a tween drives. A new tween on the same view and property replaces the old one.</summary>
public enum TweenProperty { None, LocalX, LocalY, Move, Scale, Opacity, Value }

/// <summary>
/// One running animation. Made by the extension methods in <see cref="TweenExtensions"/> and
/// configured by chaining: <c>view.TweenLocalX(0, 0.2f).SetEase(Ease.OutSine).OnComplete(...)</c>;
/// <see cref="Then"/> and <see cref="Loop"/> make a <see cref="TweenSequence"/> of it.
/// </summary>
public sealed class Tween
{
    internal View? Target;
    internal TweenProperty Property;
    internal float Duration, Delay, Elapsed, InitialDelay;
    internal Ease EaseKind = Ease.Linear;
    // The values it runs between: one (x, opacity, a value) or two (a move, a scale). A property's
    // start is read from the view when the tween begins; a value tween is given its own.
    internal int Channels;
    internal bool StartGiven;
    internal float From0, From1, To0, To1;
    internal Action<float>? OnStep;
    internal Action? Completed;
    internal bool Started;
    internal TweenRunner? Runner;

    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = InitialDelay = seconds; return this; }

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

    /// <summary>A sequence: once this tween ends, the tween <paramref name="next"/> makes (it starts from where this one left its view).</summary>
    public TweenSequence Then(Func<Tween> next) => new TweenSequence(this).Then(next);

    /// <summary>A sequence that plays this tween <paramref name="times"/> times in all, or for as long as its view lives.</summary>
    public TweenSequence Loop(int times = TweenSequence.Forever) => new TweenSequence(this).Loop(times);

    /// <summary>The same animation again, from wherever its property stands when it begins; its completion handlers stay behind.</summary>
    internal Tween Replay()
    {
        var again = new Tween
        {
            Target = Target, Property = Property, Duration = Duration, Delay = InitialDelay, InitialDelay = InitialDelay,
            EaseKind = EaseKind, Channels = Channels, StartGiven = StartGiven, From0 = From0, From1 = From1, To0 = To0, To1 = To1, OnStep = OnStep,
        };
        return Runner?.Add(again) ?? again;
    }

    /// <summary>A tween takes over its property when it begins (after its delay), not when it is made.</summary>
    internal void Begin()
    {
        Started = true;
        if (Target != null && Property is not (TweenProperty.None or TweenProperty.Value)) Runner?.CancelProperty(Target, Property, this);
        if (!StartGiven && Target != null) ReadStart(Target);
    }

    void ReadStart(View v)
    {
        switch (Property)
        {
            case TweenProperty.LocalX: From0 = v.LocalX; break;
            case TweenProperty.LocalY: From0 = v.LocalY; break;
            case TweenProperty.Move: From0 = v.LocalX; From1 = v.LocalY; break;
            case TweenProperty.Scale: From0 = v.LocalScale.X; From1 = v.LocalScale.Y; break;
            case TweenProperty.Opacity: From0 = v.Opacity; break;
        }
    }

    void Apply(View v, float a, float b)
    {
        switch (Property)
        {
            case TweenProperty.LocalX: v.LocalX = a; break;
            case TweenProperty.LocalY: v.LocalY = a; break;
            case TweenProperty.Move: v.LocalX = a; v.LocalY = b; break;
            case TweenProperty.Scale: v.LocalScale = new System.Numerics.Vector3(a, b, 1); break;
            case TweenProperty.Opacity: v.Opacity = a; break;
        }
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
            if (Channels > 0)
            {
                float a = From0 + (To0 - From0) * e, b = From1 + (To1 - From1) * e;
                if (Target != null) Apply(Target, a, b);
                OnStep?.Invoke(a);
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
