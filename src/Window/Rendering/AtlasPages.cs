using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The texture pages that pictures and glyphs share, so that a whole screen draws from one
/// texture. Each page is a FontStashSharp atlas (a texture with its skyline packer): the fonts
/// pack their glyphs into it and downloaded pictures take room from the same packer. The baked
/// pictures arrive as whole pages with their used rows reserved. When the current page is full,
/// a new one is made and everyone moves on to it.
/// </summary>
public sealed class AtlasPages
{
    public const int PageSize = 2048;
    /// <summary>Clear texels around a placed picture: FontStashSharp clears two around each glyph it draws.</summary>
    public const int Padding = 2;

    readonly GraphicsDevice device;
    readonly List<FontAtlas> pages = new();

    public AtlasPages(GraphicsDevice device) => this.device = device;

    public FontAtlas Current => pages.Count > 0 ? pages[^1] : AddPage();
    public int Count => pages.Count;

    /// <summary>Raised with the new page when one is made; the fonts switch to it.</summary>
    public event Action<FontAtlas>? PageAdded;

    /// <summary>A baked page: its pixels (premultiplied, rows 0 to height) uploaded in one call.</summary>
    public Texture2D AddBaked(byte[] pixels, int height)
    {
        var page = AddPage();
        if (height > 0)
        {
            page.Texture.SetData(0, new Rectangle(0, 0, PageSize, height), pixels, 0, PageSize * height * 4);
            page.AddSkylineLevel(0, 0, 0, PageSize, Math.Min(PageSize, height + Padding));
        }
        return page.Texture;
    }

    /// <summary>
    /// Places premultiplied pixels on the current page (a new page when they do not fit) and
    /// returns where. The room includes a clear border, uploaded with the pixels, so nothing
    /// around them needs clearing and filtering at the edges reads transparency.
    /// </summary>
    public (Texture2D Texture, int X, int Y) Place(byte[] pixels, int width, int height)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        int x = 0, y = 0;
        var page = Current;
        if (!page.AddRect(w, h, ref x, ref y))
        {
            page = AddPage();
            if (!page.AddRect(w, h, ref x, ref y)) throw new ArgumentException("picture larger than an atlas page");
        }
        var padded = new byte[w * h * 4];
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(pixels, row * width * 4, padded, ((row + Padding) * w + Padding) * 4, width * 4);
        page.Texture.SetData(0, new Rectangle(x, y, w, h), padded, 0, padded.Length);
        return (page.Texture, x + Padding, y + Padding);
    }

    /// <summary>Starts a new page; pictures and glyphs go there from now on.</summary>
    public FontAtlas AddPage()
    {
        // Never cleared as a whole: every placed picture and glyph clears its own border.
        var page = new FontAtlas(PageSize, PageSize, 256, new Texture2D(device, PageSize, PageSize));
        pages.Add(page);
        PageAdded?.Invoke(page);
        return page;
    }
}
