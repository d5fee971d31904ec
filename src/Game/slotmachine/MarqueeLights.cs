using System.Runtime.CompilerServices;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The cabinet's bulbs: all lit at rest, every other one lit and the pattern stepping along while
/// the machine plays. The lit glasses of the even and the odd bulbs hang in a group each, over the
/// dim glasses, so a step shows or hides whole groups.
/// </summary>
public class MarqueeLights : Behaviour
{
    public static readonly Rgba Lit = Rgba.Hex("#fff3b0"), Dim = Rgba.Hex("#b86a3a");

    /// <summary>The lit glasses of the first, third, fifth... bulb, and of the others.</summary>
    public View evenBulbs = null!, oddBulbs = null!;
    public float stepSeconds = 0.12f;
    int phase = -1;
    float clock;

    /// <summary>All lit and still: no frame has work for the bulbs.</summary>
    public bool AtRest => phase == 0;

    /// <summary>Called by the machine each frame with the frame's time (one caller, so the bulbs cost nothing of their own).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Tick(bool playing, float deltaTime)
    {
        if (!playing)
        {
            if (phase != 0) Paint(0);
            return;
        }
        clock += deltaTime;
        if (clock < stepSeconds) return;
        clock = 0;
        Paint((phase + 1) % 2 == 0 ? 2 : 1);
    }

    /// <summary>All lit (phase 0), or the even bulbs lit on phase 2 and the odd ones on phase 1.</summary>
    void Paint(int newPhase)
    {
        phase = newPhase;
        evenBulbs.Opacity = phase == 1 ? 0f : 1f;
        oddBulbs.Opacity = phase == 2 ? 0f : 1f;
    }
}
