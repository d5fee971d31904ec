/*
 * Turns a tween's clamped linear progress into the eased fraction that Tween.Step blends its
 * values by.
 */
namespace Yumlira.Engine;

public enum Ease { Linear, InSine, OutSine, OutBack }

/// <summary>Penner's easing curves, as plain functions of progress t in [0, 1].</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.OutBack => OutBack(t),
        _ => t,
    };

    static float OutBack(float t)
    {
        // Runs from -1 to 0, so the curve starts at 0, peaks near 1.1 around t = 0.58, then
        // settles on 1.
        float u = t - 1f;
        return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
    }
}
