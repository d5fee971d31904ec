namespace Yumlira.Window.Rendering;

/// <summary>
/// Which glyphs a text under a scale is drawn from, and how far they are scaled. A text at rest
/// draws glyphs made at its own size. Under a scale up to <see cref="MostGrowth"/> (a popup growing
/// in and overshooting as it lands, a caption pulsing) it is its resting self scaled as quads: the
/// same glyphs, the same lines, the same outline, so an animation makes no glyph the text at rest
/// has not. Grown further, it is drawn from a fixed step of <see cref="GlyphSizes"/> at or above
/// its size, scaled down, so a large zoom stays sharp and still makes glyphs at a few sizes only.
/// </summary>
public readonly record struct TextScaling(int GlyphPx, float Scale, bool Resting)
{
    public const float MostGrowth = 1.25f;

    /// <param name="fontSize">The text's size in canvas units.</param>
    /// <param name="canvasScale">Screen pixels a canvas unit.</param>
    /// <param name="scale">The text's scale on the screen (its view's and its parents').</param>
    public static TextScaling For(float fontSize, float canvasScale, float scale)
    {
        int own = (int)MathF.Round(fontSize * canvasScale);
        float s = MathF.Abs(scale);
        if (MathF.Abs(s - 1) < 0.001f || s <= MostGrowth) return new TextScaling(own, MathF.Abs(s - 1) < 0.001f ? 1 : s, true);
        float exact = fontSize * s * canvasScale;
        int made = GlyphSizes.AtOrAbove((int)MathF.Round(exact));
        return new TextScaling(made, exact / made, false);
    }

    /// <summary>The width of a baked outline in the glyphs' own pixels: a text scaled as its resting self keeps its resting ring.</summary>
    public float Ring(float outlineWidth, float canvasScale, float scale) =>
        Resting ? outlineWidth * canvasScale : outlineWidth * MathF.Abs(scale) * canvasScale / Scale;
}
