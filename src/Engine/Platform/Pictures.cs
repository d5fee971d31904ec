namespace Yumlira.Engine;

/// <summary>The game's pictures by name, and decoding of downloaded PNG/JPEG bytes into textures.</summary>
public interface IPictureLibrary
{
    /// <summary>A picture shipped with the game, or null when there is none of that name.</summary>
    Picture? Get(string name);
    /// <summary>Decodes PNG or JPEG bytes; null when they are not a picture or one past <see cref="PictureLimits"/>.</summary>
    Picture? Decode(byte[] bytes, string name = "");
}

/// <summary>Pictures without a graphics device: names resolve to placeholders, decoding reads the size from the header.</summary>
public sealed class HeadlessPictures : IPictureLibrary
{
    readonly Dictionary<string, Picture> named = new();

    public Picture? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!named.TryGetValue(name, out var p)) named[name] = p = new Picture { Name = name, Width = 128, Height = 128 };
        return p;
    }

    public Picture? Decode(byte[] bytes, string name = "")
    {
        var size = PictureLimits.Admitted(bytes);
        return size == null ? null : new Picture { Name = name, Width = size.Value.w, Height = size.Value.h };
    }
}

/// <summary>Reads a PNG's or JPEG's pixel size from its header, without decoding it.</summary>
public static class ImageHeader
{
    public static (int w, int h)? ReadSize(byte[] b)
    {
        if (b == null || b.Length < 24) return null;
        if (b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[12] == 'I' && b[13] == 'H' && b[14] == 'D' && b[15] == 'R')
            return (BigEndian(b, 16), BigEndian(b, 20));
        if (b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                int len = (b[i + 2] << 8) | b[i + 3];
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                if (len < 2) return null;
                i += 2 + len;
            }
        }
        return null;
    }

    static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
