using FontStashSharp;

namespace Yumlira.Window.Rendering;

/// <summary>
/// Outlines baked into the glyphs, so an outlined caption draws each glyph once. The look is the
/// one of eight copies of the text drawn around it at the outline's width: each pixel of the ring
/// is the union of the glyph's coverage read (filtered) at those eight offsets, and the glyph's
/// own fill lies over it. FontStashSharp caches glyphs per effect value and effect amount (the
/// room around the glyph, in pixels) and hands both to the glyph renderer; besides its own
/// effects this renderer knows ours, each naming a ring colour from a small palette and the
/// outline's width in quarter pixels. A glyph is drawn tinted with the text's colour, which
/// multiplies the ring too: the palette holds the outline colour divided by the text colour.
/// </summary>
public static class OutlinedGlyphs
{
    const int FirstEffect = 4, WidthSteps = 64, MaxPalette = 500; // effect values stay below 2^15

    // The game thread draws; a worker warms the same code up once at start.
    static readonly object Gate = new();
    static readonly List<(byte R, byte G, byte B, byte A)> Palette = new();
    static readonly Dictionary<(byte, byte, byte, byte), int> PaletteIndex = new();

    /// <summary>
    /// The effect that draws a text of colour <paramref name="text"/> with an outline of colour
    /// <paramref name="outline"/> and width <paramref name="width"/> (pixels) in one pass, and the
    /// room it needs around each glyph; null when the tint cannot give that outline (an outline
    /// channel, or its opacity, above the text's). A see-through outline is baked see-through,
    /// its eight copies adding up where they overlap as they did when stacked.
    /// </summary>
    public static (FontSystemEffect Effect, int Room)? Outlined(Engine.Rgba text, Engine.Rgba outline, float width)
    {
        if (!Divide(outline.R, text.R, out var r) || !Divide(outline.G, text.G, out var g) || !Divide(outline.B, text.B, out var b)
            || !Divide(outline.A, text.A, out var a)) return null;
        int quarters = Math.Clamp((int)MathF.Round(width * 4), 1, WidthSteps - 1);
        var key = (r, g, b, a);
        lock (Gate)
        {
            if (!PaletteIndex.TryGetValue(key, out int i))
            {
                if (Palette.Count >= MaxPalette) return null;
                i = Palette.Count;
                Palette.Add(key);
                PaletteIndex[key] = i;
            }
            return ((FontSystemEffect)(FirstEffect + i * WidthSteps + quarters), (int)MathF.Ceiling(quarters / 4f) + 1);
        }
    }

    /// <summary>The glyph grown by the outline, all white: drawn in the outline's colour under a plain text.</summary>
    public static (FontSystemEffect Effect, int Room) Silhouette(float width) => Outlined(Engine.Rgba.White, Engine.Rgba.White, width)!.Value;

    static bool Divide(byte outline, byte text, out byte ratio)
    {
        ratio = 0;
        if (outline > text) return false;
        ratio = text == 0 ? (byte)0 : (byte)Math.Min(255, (outline * 255 + text / 2) / text);
        return true;
    }

    static long made;

    /// <summary>Glyphs rasterised so far (each goes up to an atlas page).</summary>
    public static long Made => Interlocked.Read(ref made);

    /// <summary>The glyph renderer of the game's font systems.</summary>
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        Interlocked.Increment(ref made);
        int effect = (int)options.Effect - FirstEffect;
        if (effect < 0 || options.EffectAmount <= 0) { GlyphRenderers.Default(input, output, options); return; }
        (byte, byte, byte, byte) ring;
        lock (Gate) ring = Palette[effect / WidthSteps];
        float copyAlpha = ring.Item4 / 255f;
        float width = effect % WidthSteps / 4f;
        Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
        for (int k = 0; k < 8; k++) { dx[k] = MathF.Cos(k * MathF.PI / 4) * width; dy[k] = MathF.Sin(k * MathF.PI / 4) * width; }
        int w = options.Size.X, h = options.Size.Y;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte c = input[y * w + x];
                int o = (y * w + x) * 4;
                if (c == 255) { output[o] = output[o + 1] = output[o + 2] = output[o + 3] = 255; continue; }
                // The eight copies, one over the other: what shows through all of them is what none covers.
                float clear = 1;
                for (int k = 0; k < 8 && clear > 0.002f; k++) clear *= 1 - copyAlpha * Sample(input, w, h, x - dx[k], y - dy[k]);
                float fill = c / 255f, ringAlpha = (1 - clear) * (1 - fill);
                // premultiplied: white fill over the coloured ring
                output[o] = (byte)(255 * fill + ring.Item1 * ringAlpha + 0.5f);
                output[o + 1] = (byte)(255 * fill + ring.Item2 * ringAlpha + 0.5f);
                output[o + 2] = (byte)(255 * fill + ring.Item3 * ringAlpha + 0.5f);
                output[o + 3] = (byte)(255 * (fill + ringAlpha) + 0.5f);
            }
    }

    /// <summary>The coverage at a point between pixels, filtered as the sprite batch samples a texture.</summary>
    static float Sample(byte[] input, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= w || py >= h ? 0 : input[py * w + px] / 255f;
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
    }
}
