using FontStashSharp;
using Yumlira.Engine;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The game's fonts (Fredoka for text, Lilita One for titles). Their glyphs, outlined or not, go
/// onto the atlas pages the pictures use, so text and pictures draw from one texture.
/// </summary>
public sealed class FontLibrary
{
    readonly Dictionary<FontFace, FontSystem> systems = new();
    readonly Dictionary<(FontFace, int), SpriteFontBase> cache = new();

    /// <summary>The pages the glyphs go onto.</summary>
    public AtlasPages Pages { get; }

    public FontLibrary(string folder, AtlasPages pages)
    {
        Pages = pages;
        FontSystem Load(params string[] files)
        {
            var fs = new FontSystem(new FontSystemSettings
            {
                TextureWidth = AtlasPages.PageSize,
                TextureHeight = AtlasPages.PageSize,
                GlyphRenderer = OutlinedGlyphs.Render,
            });
            foreach (var f in files)
            {
                var path = Path.Combine(folder, f);
                if (File.Exists(path)) fs.AddFont(File.ReadAllBytes(path));
                else DebugLog.Warning("font missing: " + path);
            }
            fs.SetFontAtlas(pages.Current);
            // A full page: every font moves on to a new shared page.
            fs.CurrentAtlasFull += (_, _) => pages.AddPage();
            return fs;
        }
        systems[FontFace.Body] = Load("Fredoka-Medium.ttf");
        systems[FontFace.BodyBold] = Load("Fredoka-Bold.ttf");
        systems[FontFace.Title] = Load("LilitaOne-Regular.ttf", "Fredoka-Bold.ttf");
        pages.PageAdded += page => { foreach (var s in systems.Values) s.SetFontAtlas(page); };
    }

    public SpriteFontBase Get(FontFace face, int px)
    {
        px = Math.Clamp(px, 4, 400);
        if (!cache.TryGetValue((face, px), out var f)) cache[(face, px)] = f = systems[face].GetFont(px);
        return f;
    }
}
