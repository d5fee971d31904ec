using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>
/// The game's icon for the desktop (window, menu entry, task switcher): the chef on a warm rounded
/// tile, in the sizes desktops look for. Drawn from the game's own chef picture, so it needs no
/// download.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static void Write(string picturesFolder, string outFolder)
    {
        using var chef = SKBitmap.Decode(Path.Combine(picturesFolder, "chef.png"))
            ?? throw new InvalidOperationException("no chef.png in " + picturesFolder);
        Directory.CreateDirectory(outFolder);
        foreach (var size in Sizes)
        {
            using var bitmap = Draw(chef, size);
            PngFile.Save(bitmap, Path.Combine(outFolder, $"yumlira-{size}.png"));
        }
    }

    static SKBitmap Draw(SKBitmap chef, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float inset = size * 0.04f, radius = size * 0.22f;
        var tile = new SKRect(inset, inset, size - inset, size - inset);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                [SKColor.Parse("#ffc93c"), SKColor.Parse("#f4901e"), SKColor.Parse("#e8513d")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, radius, radius, fill);
        }
        float pad = size * 0.1f;
        var face = new SKRect(pad, pad * 0.8f, size - pad, size - pad * 1.2f);
        using var image = SKImage.FromBitmap(chef);
        canvas.DrawImage(image, face, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return bitmap;
    }
}
