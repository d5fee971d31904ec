using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A pulsing view: it shrinks to 95 % and grows back, one second each way, for ever.</summary>
public class CycleScale : Behaviour
{
    public override void Start() => View.TweenScale(0.95f, 1f).Then(() => View.TweenScale(1f, 1f)).Loop();
}
