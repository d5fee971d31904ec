using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Confetti over the screen for big moments; the effect comes with the reward display.</summary>
public class ConfettiController : Behaviour
{
    public static ConfettiController current;
    public override void Awake() => current = this;

    public void StartConfettis() { }
}
