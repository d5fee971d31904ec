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

    // The game thread draws; a worker warms the same code up once at start.
    static readonly object Gate = new();
    static readonly List<(byte R, byte G, byte B)> Palette = new();
    static readonly Dictionary<(byte, byte, byte), int> PaletteIndex = new();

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
        lock (Gate)
        {
            if (!PaletteIndex.TryGetValue(key, out int i))
            {
                if (Palette.Count >= MaxPalette) return null;
                i = Palette.Count;
                Palette.Add(key);
                PaletteIndex[key] = i;
            }
            return (FontSystemEffect)(FirstPaletteEffect + i);
        }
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
        (byte, byte, byte) ring;
        lock (Gate) ring = effect == SilhouetteEffect ? ((byte)255, (byte)255, (byte)255) : Palette[effect - FirstPaletteEffect];
        int w = options.Size.X, h = options.Size.Y, r = options.EffectAmount;
        var disc = Disc(r);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte c = input[y * w + x];
                int o = (y * w + x) * 4;
                if (c == 255) { output[o] = output[o + 1] = output[o + 2] = output[o + 3] = 255; continue; }
                float fill = c / 255f;
                float ringAlpha = Grown(input, w, h, x, y, disc) * (1 - fill);
                // premultiplied: white fill over the coloured ring
                output[o] = (byte)(255 * fill + ring.Item1 * ringAlpha + 0.5f);
                output[o + 1] = (byte)(255 * fill + ring.Item2 * ringAlpha + 0.5f);
                output[o + 2] = (byte)(255 * fill + ring.Item3 * ringAlpha + 0.5f);
                output[o + 3] = (byte)(255 * (fill + ringAlpha) + 0.5f);
            }
    }

    readonly record struct Tap(int Dx, int Dy, float Weight);

    static readonly Dictionary<int, Tap[]> Discs = new();

    /// <summary>
    /// The offsets of a disc of the radius with their weights: full out to the radius (the stacked
    /// copies of old reached that far), falling off over one more pixel; nearest first.
    /// </summary>
    static Tap[] Disc(int r)
    {
        lock (Gate) if (Discs.TryGetValue(r, out var taps)) return taps;
        var list = new List<Tap>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float weight = Math.Clamp(r + 1f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                if (weight > 0) list.Add(new Tap(dx, dy, weight));
            }
        var sorted = list.OrderByDescending(t => t.Weight).ToArray();
        lock (Gate) Discs[r] = sorted;
        return sorted;
    }

    /// <summary>The glyph's coverage grown by the disc.</summary>
    static float Grown(byte[] input, int w, int h, int x, int y, Tap[] disc)
    {
        float best = 0;
        foreach (var t in disc)
        {
            if (t.Weight <= best) break; // sorted: nothing further can beat it
            int xx = x + t.Dx, yy = y + t.Dy;
            if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
            float v = input[yy * w + xx] / 255f * t.Weight;
            if (v > best) best = v;
        }
        return best;
    }
}
