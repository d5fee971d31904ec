using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The cabinet's bulbs: all lit at rest, every other one lit and the pattern stepping along while the machine plays.</summary>
public class MarqueeLights : Behaviour
{
    static readonly Rgba Lit = Rgba.Hex("#fff3b0"), Dim = Rgba.Hex("#b86a3a");

    public List<Image> bulbs = new();
    public float stepSeconds = 0.12f;
    int phase = -1;
    float clock;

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

    /// <summary>All lit (phase 0), or lit and dim in turn with the first bulb lit on phase 2 and dim on phase 1.</summary>
    void Paint(int newPhase)
    {
        phase = newPhase;
        bool firstLit = phase % 2 == 0;
        Rgba first = firstLit ? Lit : Dim, second = phase == 0 || !firstLit ? Lit : Dim;
        var all = CollectionsMarshal.AsSpan(bulbs);
        for (int i = 0; i < all.Length; i++) all[i].Color = (i & 1) == 0 ? first : second;
    }
}
