/*
 * Draws one item picture and returns it as JPEG bytes. Render chooses the background by kind, then
 * lays the emoji over it and encodes the surface. The drawing methods share one canvas and paint
 * from back to front, so the order of their calls decides what stays visible.
 */
using SkiaSharp;

namespace Yumlira.Tools.ServerPictures;

/// <summary>
/// One 256 × 256 picture: recipes sit on a plate, ingredients on a rounded market tile,
/// utensils on a kitchen-blue tile; the emoji gets a soft shadow so it reads as an object.
/// </summary>
public static class Tile
{
    private const int Size = 256;

    private static readonly SKColor[] IngredientTints =
    [
        new(0xFF, 0xE8, 0xC8), new(0xE3, 0xF4, 0xD7), new(0xFF, 0xDF, 0xDF), new(0xE6, 0xEE, 0xFF), new(0xFF, 0xF3, 0xC4),
    ];

    public static byte[] Render(string kind, SKBitmap emoji, int id)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        switch (kind)
        {
            case "recipe": DrawPlate(canvas); break;
            // The id picks the tint, so an item keeps its colour from run to run: id 7 gives 7 % 5
            // = 2, the third tint. Changing the number of tints recolours many items. The id must
            // not be negative, or the index falls outside the array.
            case "ingredient": DrawTile(canvas, IngredientTints[id % IngredientTints.Length], new SKColor(0xE0, 0xB8, 0x8A)); break;
            default: DrawTile(canvas, new SKColor(0xDD, 0xEB, 0xF7), new SKColor(0x9D, 0xB9, 0xD6)); break;
        }
        // The smaller size on the plate leaves its rim showing around the emoji.
        DrawEmoji(canvas, emoji, kind == "recipe" ? 168 : 184);
        using var image = surface.Snapshot();
        // JPEG has no transparency; both backgrounds fill the whole canvas with opaque colour
        // first, so no clear pixel reaches the encoder.
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 88);
        return data.ToArray();
    }

    private static void DrawPlate(SKCanvas canvas)
    {
        using var background = new SKPaint { IsAntialias = true };
        // The lower corners lie about 194 from the centre, just past the radius of 190; Clamp
        // fills them with the outer colour.
        background.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 110), 190,
            [new SKColor(0xFF, 0xE9, 0xC7), new SKColor(0xF5, 0xC0, 0x8A)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, Size, Size, background);

        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x8A, 0x52, 0x1E, 0x60) };
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        // Drawn before the rim, which covers most of it; the oval reaches 10 pixels lower than the
        // rim, to 242 against 232, and that part shows as the shadow.
        canvas.DrawOval(new SKRect(22, 40, 234, 242), shadow);

        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(0xFB, 0xFB, 0xF8) };
        canvas.DrawOval(new SKRect(20, 28, 236, 232), rim);
        using var well = new SKPaint { IsAntialias = true };
        // The radius of 80 is half the well's width, so the darker colour is reached right at its
        // left and right edges.
        well.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 126), 80,
            [new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xEC, 0xE8, 0xE0)], SKShaderTileMode.Clamp);
        canvas.DrawOval(new SKRect(48, 54, 208, 206), well);
    }

    private static void DrawTile(SKCanvas canvas, SKColor fill, SKColor edge)
    {
        canvas.Clear(new SKColor(0xFF, 0xF6, 0xEA));
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x6B, 0x45, 0x20, 0x50) };
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
        // Ends 6 pixels below the tile drawn over it, so the blur shows mainly along the bottom.
        canvas.DrawRoundRect(new SKRect(14, 20, 242, 246), 40, 40, shadow);
        using var tile = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawRoundRect(new SKRect(12, 12, 244, 240), 40, 40, tile);
        using var border = new SKPaint { IsAntialias = true, Color = edge, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        // A stroke is centred on its path: inset by 2 and 5 wide, it runs from 11.5 to 16.5 on the
        // left and so covers the tile's edge at 12.
        canvas.DrawRoundRect(new SKRect(14, 14, 242, 238), 38, 38, border);
    }

    private static void DrawEmoji(SKCanvas canvas, SKBitmap emoji, int size)
    {
        // Centred, then raised by 4 to leave room for the shadow: size 168 gives left 44 and top
        // 40.
        var left = (Size - size) / 2f;
        var top = (Size - size) / 2f - 4;
        var target = new SKRect(left, top, left + size, top + size);
        using var image = SKImage.FromBitmap(emoji);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);

        using var shadow = new SKPaint { IsAntialias = true };
        // SrcIn keeps the emoji's alpha but replaces its colours with one brown at a third of full
        // opacity (0x55 of 0xFF), which makes a silhouette.
        shadow.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0x50, 0x30, 0x10, 0x55), SKBlendMode.SrcIn);
        shadow.ImageFilter = SKImageFilter.CreateBlur(6, 6);
        // The silhouette goes first, 4 to the right and 8 down, so that the emoji covers all but
        // its offset edge.
        canvas.DrawImage(image, new SKRect(target.Left + 4, target.Top + 8, target.Right + 4, target.Bottom + 8), sampling, shadow);
        canvas.DrawImage(image, target, sampling);
    }
}
