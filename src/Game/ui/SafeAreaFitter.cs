using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Anchors its view to the screen's safe area, so what it holds avoids notches and rounded corners.</summary>
public class SafeAreaFitter : Behaviour
{
    public override void Awake() => Fit();
    public override void Start() => Fit();

    void Fit()
    {
        var area = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        View.AnchorMin = new Vector2(area.X / w, area.Y / h);
        View.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
