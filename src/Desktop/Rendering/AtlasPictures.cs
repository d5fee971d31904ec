using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Yumlira.Engine;

namespace Yumlira.Desktop.Rendering;

/// <summary>
/// The game's pictures packed into a few 2048 × 2048 atlas pages, so that a whole screen draws
/// with a handful of texture switches. Shipped pictures are packed at start-up; downloaded ones
/// (server pictures) join later pages as they are decoded. Pixels are stored premultiplied.
/// </summary>
public sealed class AtlasPictures : IPictureLibrary
{
    const int PageSize = 2048, Gap = 2;

    sealed class Page
    {
        public required Texture2D Texture;
        public int X, Y, RowHeight;
    }

    readonly GraphicsDevice device;
    readonly List<Page> pages = new();
    readonly Dictionary<string, Picture> named = new();

    public AtlasPictures(GraphicsDevice device) => this.device = device;

    public int PageCount => pages.Count;

    public void LoadFolder(string folder)
    {
        foreach (var e in PictureCatalog.Read(folder))
        {
            try
            {
                using var s = File.OpenRead(e.Path);
                var p = Add(s, e.Name, e.Border, e.Margin);
                if (p != null) named[e.Name] = p;
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
            {
                DebugLog.Warning("picture " + e.Name + " could not be loaded: " + ex.Message);
            }
        }
    }

    public Picture? Get(string name) => name != null && named.TryGetValue(name, out var p) ? p : null;

    public Picture? Decode(byte[] bytes, string name = "")
    {
        if (bytes == null || ImageHeader.ReadSize(bytes) == null) return null;
        try
        {
            using var s = new MemoryStream(bytes);
            return Add(s, name, default, default);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bytes from the network may be anything: a picture that does not decode is simply missing.
            DebugLog.Warning("picture could not be decoded: " + e.Message);
            return null;
        }
    }

    Picture? Add(Stream stream, string name, (int, int, int, int) border, (int, int, int, int) margin)
    {
        using var decoded = Texture2D.FromStream(device, stream);
        int w = decoded.Width, h = decoded.Height;
        if (w <= 0 || h <= 0) return null;
        var pixels = new Color[w * h];
        decoded.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            if (c.A < 255) pixels[i] = new Color(c.R * c.A / 255, c.G * c.A / 255, c.B * c.A / 255, c.A);
        }
        if (w > PageSize - Gap || h > PageSize - Gap)
        {
            // Too big for a page: its own texture.
            var own = new Texture2D(device, w, h);
            own.SetData(pixels);
            return new Picture { Name = name, Texture = own, Width = w, Height = h, Border = border, Margin = margin };
        }
        var (page, x, y) = Place(w, h);
        page.Texture.SetData(0, new Rectangle(x, y, w, h), pixels, 0, pixels.Length);
        return new Picture { Name = name, Texture = page.Texture, X = x, Y = y, Width = w, Height = h, Border = border, Margin = margin };
    }

    (Page, int, int) Place(int w, int h)
    {
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.X + w + Gap > PageSize) { page.X = 0; page.Y += page.RowHeight + Gap; page.RowHeight = 0; }
        if (page == null || page.Y + h + Gap > PageSize)
        {
            page = new Page { Texture = new Texture2D(device, PageSize, PageSize) };
            page.Texture.SetData(new Color[PageSize * PageSize]); // transparent, so filtering at edges reads nothing
            pages.Add(page);
        }
        int x = page.X, y = page.Y;
        page.X += w + Gap;
        page.RowHeight = Math.Max(page.RowHeight, h);
        return (page, x, y);
    }
}
