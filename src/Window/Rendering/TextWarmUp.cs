using FontStashSharp;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The first frame's texts are laid out, rasterised and outlined by code that has never run, and
/// compiling it would hold that frame back. On a worker thread, while the window opens, the same
/// code runs once on throwaway glyphs of the game's fonts: the frame finds it compiled.
/// </summary>
public static class TextWarmUp
{
    public static Task RunAsync(string fontFolder) => Task.Run(() =>
    {
        try { Run(Path.Combine(fontFolder, "LilitaOne-Regular.ttf")); }
        catch (Exception e) when (e is not OutOfMemoryException) { } // only an optimisation
    });

    static void Run(string fontFile)
    {
        if (!File.Exists(fontFile)) return;
        var bytes = File.ReadAllBytes(fontFile);
        var fonts = new FontSystem(new FontSystemSettings());
        fonts.AddFont(bytes);
        fonts.GetFont(40).MeasureString("Warm-up Aé");

        var source = FontSystemDefaults.FontLoader.Load(bytes);
        const int Size = 48, Ring = 3, Box = Size + 2 * Ring;
        var coverage = new byte[Box * Box];
        var pixels = new byte[Box * Box * 4];
        var outlined = OutlinedGlyphs.Outlined(Engine.Rgba.White, new Engine.Rgba(40, 20, 10), Ring);
        foreach (char c in "Ya")
        {
            if (source.GetGlyphId(c) is not int id) continue;
            source.RasterizeGlyphBitmap(id, Size, coverage, Ring * Box + Ring, Size, Size, Box);
            if (outlined is { } baked)
                OutlinedGlyphs.Render(coverage, pixels, new GlyphRenderOptions { Effect = baked.Effect, EffectAmount = Ring, Size = new(Box, Box), PremultiplyAlpha = true });
        }
    }
}
