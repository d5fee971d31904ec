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

    /// <summary>Called by the machine each frame (one caller, so the bulbs cost nothing of their own).</summary>
    public void Tick(bool playing)
    {
        if (!playing)
        {
            if (phase != 0) Paint(0);
            return;
        }
        clock += Time.deltaTime;
        if (clock < stepSeconds) return;
        clock = 0;
        Paint((phase + 1) % 2 == 0 ? 2 : 1);
    }

    void Paint(int newPhase)
    {
        phase = newPhase;
        for (int i = 0; i < bulbs.Count; i++) bulbs[i].Color = phase == 0 || (i + phase) % 2 == 0 ? Lit : Dim;
    }
}
