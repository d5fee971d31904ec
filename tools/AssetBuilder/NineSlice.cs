using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>Pixel distances from each edge of a picture.</summary>
public readonly record struct Edges(int Left, int Top, int Right, int Bottom)
{
    public static Edges All(int value) => new(value, value, value, value);

    public static readonly Edges None = default;
}

/// <summary>
/// A drawn UI piece. <see cref="Slices"/> are the nine-slice borders: the corners keep their
/// size and only the middle bands stretch. <see cref="Margin"/> is the room around the body
/// left for its shadow, so the game can draw the picture that much larger than the panel it
/// stands for.
/// </summary>
public sealed record UiPiece(string Name, SKBitmap Bitmap, Edges Slices, Edges Margin);

/// <summary>Draws a piece stretched to any rectangle, as the game's renderer does.</summary>
public static class NineSliceDrawer
{
    public static void Draw(SKCanvas canvas, UiPiece piece, SKRect target, SKColor tint)
    {
        using var image = SKImage.FromBitmap(piece.Bitmap);
        // No edge antialiasing and whole-pixel edges, or neighbouring slices leave faint seams.
        using var paint = new SKPaint { IsAntialias = false };
        using var filter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        paint.ColorFilter = filter;

        var s = piece.Slices;
        float w = piece.Bitmap.Width, h = piece.Bitmap.Height;

        // When the target is smaller than both borders the borders shrink together, like a
        // small button keeping round ends.
        float fitX = Math.Min(1f, target.Width / Math.Max(1, s.Left + s.Right));
        float fitY = Math.Min(1f, target.Height / Math.Max(1, s.Top + s.Bottom));
        float fit = Math.Min(fitX, fitY);

        float[] srcX = [0, s.Left, w - s.Right, w];
        float[] srcY = [0, s.Top, h - s.Bottom, h];
        float[] dstX = Snap([target.Left, target.Left + s.Left * fit, target.Right - s.Right * fit, target.Right]);
        float[] dstY = Snap([target.Top, target.Top + s.Top * fit, target.Bottom - s.Bottom * fit, target.Bottom]);

        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var src = new SKRect(srcX[col], srcY[row], srcX[col + 1], srcY[row + 1]);
                var dst = new SKRect(dstX[col], dstY[row], dstX[col + 1], dstY[row + 1]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0)
                    continue;
                canvas.DrawImage(image, src, dst, sampling, paint);
            }
    }

    private static float[] Snap(float[] edges) => Array.ConvertAll(edges, e => MathF.Round(e));
}
