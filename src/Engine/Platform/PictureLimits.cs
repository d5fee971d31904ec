namespace Yumlira.Engine;

/// <summary>
/// What a downloaded picture may weigh before it is decoded. A small file can announce a huge picture
/// (a 16000 × 16000 PNG of flat colour packs into under a megabyte and decodes to a gigabyte), so the
/// size is read from the header and anything past these caps is a missing picture, never decoded.
/// </summary>
public static class PictureLimits
{
    /// <summary>The longest side: an atlas page, far beyond any picture the game shows.</summary>
    public const int MaxSide = 2048;
    public const int MaxBytes = 4 << 20;

    /// <summary>The picture's size when its header is a PNG's or JPEG's within the caps; otherwise null.</summary>
    public static (int w, int h)? Admitted(byte[]? bytes)
    {
        if (bytes == null || bytes.Length > MaxBytes) return null;
        if (ImageHeader.ReadSize(bytes) is not { } size) return null;
        return size.w is > 0 and <= MaxSide && size.h is > 0 and <= MaxSide ? size : null;
    }
}
