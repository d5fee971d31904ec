/*
 * Decodes the pictures in list order, draws them scaled into a grid ten columns wide, row by row,
 * and saves the result as a PNG.
 */
using SkiaSharp;

namespace Yumlira.Tools.ServerPictures;

/// <summary>All pictures side by side in one PNG, to look at them the way a player will.</summary>
public static class PreviewSheet
{
    public static void Write(IReadOnlyList<byte[]> jpegs, string path)
    {
        const int cell = 128, columns = 10;
        // Rounds up: 23 pictures give (23 + 9) / 10 = 3 rows, and 20 give 2.
        var rows = (jpegs.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(cell * columns, cell * rows));
        surface.Canvas.Clear(SKColors.White);
        for (var i = 0; i < jpegs.Count; i++)
        {
            using var image = SKImage.FromEncodedData(jpegs[i]);
            // Index 23 goes to column 3, row 2, counted from zero: x = 384, y = 256.
            surface.Canvas.DrawImage(image, SKRect.Create(i % columns * cell, i / columns * cell, cell, cell),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
