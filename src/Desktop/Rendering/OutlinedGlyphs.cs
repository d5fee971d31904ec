using FontStashSharp;

namespace Yumlira.Desktop.Rendering;

/// <summary>
/// Outlines baked into the glyphs, so an outlined caption draws each glyph once. FontStashSharp
/// caches glyphs per effect value and effect amount (the outline's radius in pixels) and hands
/// both to the glyph renderer; besides its own effects this renderer knows two of ours:
/// a silhouette (the glyph grown by the radius, white) and an outlined glyph whose ring carries
/// a colour from a small palette. A glyph is drawn tinted with the text's colour, which
/// multiplies the ring too: the palette holds the outline colour divided by the text colour.
/// </summary>
public static class OutlinedGlyphs
{
    const int SilhouetteEffect = 3, FirstPaletteEffect = 4, MaxPalette = 4000;

    static readonly List<(byte R, byte G, byte B)> palette = new();
    static readonly Dictionary<(byte, byte, byte), int> paletteIndex = new();

    public static FontSystemEffect Silhouette => (FontSystemEffect)SilhouetteEffect;

    /// <summary>
    /// The effect that draws a text of colour <paramref name="text"/> with an outline of colour
    /// <paramref name="outline"/> in one pass, or null when the tint cannot give that outline (an
    /// outline channel brighter than the text's, or a different opacity): then the silhouette is
    /// drawn under the plain text instead.
    /// </summary>
    public static FontSystemEffect? Outlined(Engine.Rgba text, Engine.Rgba outline)
    {
        if (text.A != outline.A) return null;
        if (!Divide(outline.R, text.R, out var r) || !Divide(outline.G, text.G, out var g) || !Divide(outline.B, text.B, out var b)) return null;
        var key = (r, g, b);
        if (!paletteIndex.TryGetValue(key, out int i))
        {
            if (palette.Count >= MaxPalette) return null;
            i = palette.Count;
            palette.Add(key);
            paletteIndex[key] = i;
        }
        return (FontSystemEffect)(FirstPaletteEffect + i);
    }

    static bool Divide(byte outline, byte text, out byte ratio)
    {
        ratio = 0;
        if (outline > text) return false;
        ratio = text == 0 ? (byte)0 : (byte)Math.Min(255, (outline * 255 + text / 2) / text);
        return true;
    }

    /// <summary>The glyph renderer of the game's font systems.</summary>
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        int effect = (int)options.Effect;
        if (effect < SilhouetteEffect || options.EffectAmount <= 0) { GlyphRenderers.Default(input, output, options); return; }
        var ring = effect == SilhouetteEffect ? ((byte)255, (byte)255, (byte)255) : palette[effect - FirstPaletteEffect];
        int w = options.Size.X, h = options.Size.Y, r = options.EffectAmount;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fill = input[y * w + x] / 255f;
                float grown = Grown(input, w, h, x, y, r);
                float ringAlpha = grown * (1 - fill);
                int o = (y * w + x) * 4;
                // premultiplied: white fill over the coloured ring
                output[o] = (byte)(255 * fill + ring.Item1 * ringAlpha + 0.5f);
                output[o + 1] = (byte)(255 * fill + ring.Item2 * ringAlpha + 0.5f);
                output[o + 2] = (byte)(255 * fill + ring.Item3 * ringAlpha + 0.5f);
                output[o + 3] = (byte)(255 * (fill + ringAlpha) + 0.5f);
            }
    }

    /// <summary>The glyph's coverage grown by a disc of the radius (the stacked copies of old reached that far), its rim softened by a pixel.</summary>
    static float Grown(byte[] input, int w, int h, int x, int y, int r)
    {
        float best = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            int yy = y + dy;
            if (yy < 0 || yy >= h) continue;
            for (int dx = -r; dx <= r; dx++)
            {
                int xx = x + dx;
                if (xx < 0 || xx >= w) continue;
                byte c = input[yy * w + xx];
                if (c == 0) continue;
                float weight = Math.Clamp(r + 1f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                float v = c / 255f * weight;
                if (v > best) { best = v; if (best >= 1) return 1; }
            }
        }
        return best;
    }
}
