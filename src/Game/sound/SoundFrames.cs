using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The director's frames, switched on only while it has work (a fade, sounds coming in) and off
/// again as soon as it has none: at rest the sound costs the frame loop nothing.
/// </summary>
public sealed class SoundFrames : Behaviour
{
    internal SoundDirector director = null!;
    double last;

    public override void OnEnable() => last = Time.realtimeSinceStartup;

    public override void Update()
    {
        double now = Time.realtimeSinceStartup;
        float seconds = (float)(now - last);
        last = now;
        if (!director.Step(seconds)) Enabled = false;
    }
}
