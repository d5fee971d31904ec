using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>Writes bitmaps as small PNG files whose bytes depend only on the pixels.</summary>
public static class PngFile
{
    // Strongest zlib level and every row filter: the encoder keeps the smallest result.
    // Skia writes no time chunk, so the same pixels always give the same file.
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 9);

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(Options)
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static void Save(SKBitmap bitmap, string path) => OutputFile.WriteIfChanged(path, Encode(bitmap));
}
