using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The frame-time overlay: smoothed milliseconds per frame and frames a second, top left.</summary>
public class FPSDisplay : Behaviour
{
    static readonly Rgba Ink = new(0, 0, 128, 255);

    public float deltaTime;
    string text = "";
    int shownTenths = -1;

    public override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    public override void OnGui()
    {
        int h = Screen.height;
        float size = h * 2 / 100;
        // The label is rebuilt only when its tenth of a millisecond changes.
        int tenths = (int)MathF.Round(deltaTime * 10000);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, deltaTime > 0 ? 1f / deltaTime : 0f);
        }
        Gui.DrawLabel(0, 0, Screen.width, h * 2 / 100f, text, (int)size, Ink);
    }
}
