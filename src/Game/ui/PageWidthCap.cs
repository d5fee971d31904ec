using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Keeps a page's paper body (and its title ribbon with it) no wider than a wide phone: in a
/// landscape window the page stands centred with the kitchen around it, instead of cards
/// stretched across the whole screen.
/// </summary>
public class PageWidthCap : Behaviour
{
    /// <summary>The widest the body grows, in canvas units (the portrait canvas is 1280 wide).</summary>
    public const float MaxBodyWidth = 1500;

    public View? body, ribbon;
    public float margin, bottom, top, ribbonY;

    public override void Start()
    {
        Apply();
        if (Host != null) Host.CanvasResized += Apply;
    }

    public override void OnDestroy()
    {
        if (Host != null) Host.CanvasResized -= Apply;
    }

    void Apply()
    {
        if (body == null || View.Width <= 0) return;
        float side = MathF.Max(margin, (View.Width - MaxBodyWidth) / 2);
        body.Stretch(side, bottom, side, top);
        ribbon?.At(side, ribbonY);
    }
}
