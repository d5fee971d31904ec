namespace Yumlira.Engine;

/// <summary>A level (0–1) gliding toward a target at a fixed pace, stepped by the caller's seconds.</summary>
public struct Fade
{
    float target, perSecond;

    public Fade(float level) { Level = target = level; perSecond = 0; }

    public float Level { get; private set; }
    public float Target => target;
    public bool Done => Level == target;

    /// <summary>Glides to the target over this many seconds from where it is; 0 jumps there.</summary>
    public void To(float level, float seconds)
    {
        target = Math.Clamp(level, 0f, 1f);
        if (seconds <= 0) { Level = target; perSecond = 0; return; }
        perSecond = Math.Abs(target - Level) / seconds;
    }

    /// <summary>Moves the level; returns whether it changed.</summary>
    public bool Step(float seconds)
    {
        if (Level == target) return false;
        float step = perSecond * Math.Max(0, seconds);
        Level = Level < target ? Math.Min(target, Level + step) : Math.Max(target, Level - step);
        return true;
    }
}
