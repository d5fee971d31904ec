namespace Yumlira.Engine;

/// <summary>Base of the drawables. A graphic with RaycastTarget set takes taps (and blocks what is under it).</summary>
public abstract class Graphic : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>Draws a picture stretched over the view's rectangle (nine-sliced when it has borders).</summary>
public sealed class Image : Graphic
{
    public Picture? Sprite { get; set; }
    /// <summary>When set, drawn instead of <see cref="Sprite"/>.</summary>
    public Picture? OverrideSprite { get; set; }
    public Picture? ActiveSprite => OverrideSprite ?? Sprite;
    /// <summary>Share of the picture drawn, 0..1, from the left (or the bottom).</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod Fill { get; set; } = FillMethod.Horizontal;
    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Scale of the nine-slice borders (1 = pixel for canvas unit).</summary>
    public float BorderScale { get; set; } = 1f;
}

/// <summary>Draws a texture (a decoded picture from the server, for instance).</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }
    public bool PreserveAspect { get; set; } = true;
}
