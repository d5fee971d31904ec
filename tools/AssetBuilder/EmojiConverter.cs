using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>Decodes one emoji WebP from the package and scales it to the picture's size.</summary>
public static class EmojiConverter
{
    public static SKBitmap Load(string emojiFolder, EmojiChoice choice)
    {
        var path = Path.Combine(emojiFolder, choice.SourceFile);
        if (!File.Exists(path))
            throw new FileNotFoundException($"emoji {choice.Emoji} for '{choice.Name}' is not in the package", path);

        using var source = SKBitmap.Decode(path)
            ?? throw new InvalidDataException($"cannot decode {path}");
        if (source.Width == choice.Size && source.Height == choice.Size)
            return source.Copy();

        // Linear filtering over linear mipmaps averages whole source pixels on the way down,
        // which keeps the soft 3D shading free of the ringing a sharper kernel adds.
        var info = new SKImageInfo(choice.Size, choice.Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        var scaled = new SKBitmap(info);
        using var image = SKImage.FromBitmap(source);
        using var canvas = new SKCanvas(scaled);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawImage(image, new SKRect(0, 0, choice.Size, choice.Size),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return scaled;
    }
}
