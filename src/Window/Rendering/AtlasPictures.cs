using Yumlira.Engine;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The game's pictures on the shared atlas pages: the baked pages uploaded whole, pictures the
/// bake lacks placed beside the glyphs, and downloaded pictures (server pictures) joining them as
/// they are decoded. Decoding happens on the CPU; nothing is read back from the GPU.
/// </summary>
public sealed class AtlasPictures : IPictureLibrary
{
    readonly AtlasPages pages;
    readonly Dictionary<string, Picture> named = new();

    public AtlasPictures(AtlasPages pages, BakedAtlas baked)
    {
        this.pages = pages;
        var textures = baked.Pages.Select(p => pages.AddBaked(p.Pixels, p.Height)).ToList();
        foreach (var p in baked.Placed)
            named[p.Entry.Name] = new Picture { Name = p.Entry.Name, Texture = textures[p.Page], X = p.X, Y = p.Y, Width = p.Width, Height = p.Height, Border = p.Entry.Border, Margin = p.Entry.Margin };
        foreach (var u in baked.Unbaked)
        {
            var p = Place(u.Pixels, u.Width, u.Height, u.Entry.Name, u.Entry.Border, u.Entry.Margin);
            if (p != null) named[u.Entry.Name] = p;
        }
        // The pixels are on the GPU now: the copies go.
        baked.Pages.Clear();
        baked.Unbaked.Clear();
    }

    public Picture? Get(string name) => name != null && named.TryGetValue(name, out var p) ? p : null;

    public Picture? Decode(byte[] bytes, string name = "")
    {
        // The decoder's own reading of the header must agree: a file built to read one size here and another there is refused.
        if (PictureLimits.Admitted(bytes) is not { } size || DecoderSize(bytes) != size)
        {
            DebugLog.Warning("picture " + name + " refused before decoding: not a PNG or JPEG, or past " + PictureLimits.MaxSide + " pixels a side or " + PictureLimits.MaxBytes + " bytes");
            return null;
        }
        try
        {
            var image = BakedAtlas.Decode(bytes);
            return Place(image.Data, image.Width, image.Height, name, default, default);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bytes from the network may be anything: a picture that does not decode is simply missing.
            DebugLog.Warning("picture could not be decoded: " + e.Message);
            return null;
        }
    }

    static (int w, int h)? DecoderSize(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return StbImageSharp.ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    Picture? Place(byte[] pixels, int w, int h, string name, (int, int, int, int) border, (int, int, int, int) margin)
    {
        if (w + 2 * AtlasPages.Padding > AtlasPages.PageSize || h + 2 * AtlasPages.Padding > AtlasPages.PageSize)
        {
            DebugLog.Warning("picture " + name + " is larger than an atlas page (" + w + "x" + h + ")");
            return null;
        }
        var (texture, x, y) = pages.Place(pixels, w, h);
        return new Picture { Name = name, Texture = texture, X = x, Y = y, Width = w, Height = h, Border = border, Margin = margin };
    }
}
