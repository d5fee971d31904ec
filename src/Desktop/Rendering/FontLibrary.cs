/*
 * Loads the font files in the constructor, one font system per face, and Get then makes each sized
 * font on first request and keeps it.
 */
using FontStashSharp;
using Yumlira.Engine;

namespace Yumlira.Desktop.Rendering;

/// <summary>The game's fonts (Fredoka for text, Lilita One for titles) with one shared 2048 × 2048 glyph atlas each.</summary>
public sealed class FontLibrary
{
    readonly Dictionary<FontFace, FontSystem> systems = new();
    readonly Dictionary<(FontFace, int), SpriteFontBase> cache = new();

    public FontLibrary(string folder)
    {
        FontSystem Load(params string[] files)
        {
            var fs = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
            foreach (var f in files)
            {
                var path = Path.Combine(folder, f);
                if (File.Exists(path)) fs.AddFont(File.ReadAllBytes(path));
                else DebugLog.Warning("font missing: " + path);
            }
            return fs;
        }
        systems[FontFace.Body] = Load("Fredoka-Medium.ttf");
        systems[FontFace.BodyBold] = Load("Fredoka-Bold.ttf");
        // A glyph the first file lacks is taken from the second, so the order matters.
        systems[FontFace.Title] = Load("LilitaOne-Regular.ttf", "Fredoka-Bold.ttf");
    }

    public SpriteFontBase Get(FontFace face, int px)
    {
        // Clamped before the lookup, so the cache holds at most 397 sizes per face: a request for
        // 1000 shares the entry for 400.
        px = Math.Clamp(px, 4, 400);
        if (!cache.TryGetValue((face, px), out var f)) cache[(face, px)] = f = systems[face].GetFont(px);
        return f;
    }
}
