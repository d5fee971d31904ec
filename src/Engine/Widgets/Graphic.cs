namespace Yumlira.Engine;

/// <summary>
/// Base of the drawables. A graphic with RaycastTarget set takes taps (and blocks what is under it).
/// Every property that changes the look asks for a redraw through <see cref="Changed"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    Rgba color = Rgba.White;

    public Rgba Color { get => color; set => Set(ref color, value); }
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Asks for the next frame to be drawn: the graphic looks different.</summary>
    protected void Changed() => View?.MarkChanged();

    /// <summary>Stores a property's new value; a different one asks for a redraw.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>Draws a picture stretched over the view's rectangle (nine-sliced when it has borders).</summary>
public sealed class Image : Graphic
{
    Picture? sprite, overrideSprite;
    float fillAmount = 1f, borderScale = 1f;
    FillMethod fill = FillMethod.Horizontal;
    bool preserveAspect;

    public Picture? Sprite { get => sprite; set => Set(ref sprite, value); }
    /// <summary>When set, drawn instead of <see cref="Sprite"/>.</summary>
    public Picture? OverrideSprite { get => overrideSprite; set => Set(ref overrideSprite, value); }
    public Picture? ActiveSprite => OverrideSprite ?? Sprite;
    /// <summary>Share of the picture drawn, 0..1, from the left (or the bottom).</summary>
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, value); }
    public FillMethod Fill { get => fill; set => Set(ref fill, value); }
    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }
    /// <summary>Scale of the nine-slice borders (1 = pixel for canvas unit).</summary>
    public float BorderScale { get => borderScale; set => Set(ref borderScale, value); }
    /// <summary>
    /// The picture's pixels lie within the circle (the ellipse) inside its rectangle, as turning rays
    /// do: turned, it stays within the square about its middle, not the circle its corners sweep.
    /// </summary>
    public bool Round { get => round; set => Set(ref round, value); }
    bool round;
}

/// <summary>Draws a texture (a decoded picture from the server, for instance).</summary>
public sealed class RawImage : Graphic
{
    Picture? texture;
    bool preserveAspect = true;

    public Picture? Texture { get => texture; set => Set(ref texture, value); }
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }
}
