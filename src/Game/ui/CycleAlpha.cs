using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A blinking view: it fades out and back in for as long as it exists, each fade-out after a delay.</summary>
public class CycleAlpha : Behaviour
{
    public View rt = null!;
    public float duration = 1;
    public float delay;
    public bool firstCall = true;

    public override void Start()
    {
        rt = View;
        var fadeOut = rt.TweenOpacity(0, 1f);
        if (firstCall) fadeOut.SetDelay(delay);
        fadeOut.Then(() => rt.TweenOpacity(1, 1f)).Loop();
    }
}
