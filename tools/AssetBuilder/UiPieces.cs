using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>
/// The panels, buttons, bars and shapes the screens are built from. Bodies are white or
/// neutral grey so the game tints them at draw time (tint multiplies): a grey lip or a
/// grey gradient turns into a darker shade of whatever colour the piece is given.
/// </summary>
public static class UiPieces
{
    // Panel geometry: corner radius, and room for a shadow dropped 6 px down with a ~10 px blur.
    private const int PanelRadius = 36;
    private const int ShadowRoom = 24;
    private const float ShadowDrop = 6;
    private const float ShadowSigma = 6; // Skia's sigma for a blur radius of about 10 px
    private static readonly SKColor ShadowColor = new(0x3A, 0x22, 0x10, 0x50);

    private const int ButtonRadius = 40;
    private const int ButtonLip = 8;
    private const int BarHeight = 48;

    public static IReadOnlyList<UiPiece> DrawAll() =>
    [
        Panel(),
        PanelFlat(),
        Button(),
        Badge(),
        Ring(),
        BarBackground(),
        BarFill(),
        TabBar(),
        Circle(),
        Glow(),
        Rays(),
        White(),
    ];

    /// <summary>White rounded panel with its soft drop shadow inside the picture.</summary>
    private static UiPiece Panel()
    {
        // The borders run 12 px past the corner arcs so the shadow of each arc, which blurs
        // sideways, stays out of the stretched bands.
        int border = ShadowRoom + PanelRadius + 12;
        int size = border * 2 + 8;
        var body = new SKRect(ShadowRoom, ShadowRoom, size - ShadowRoom, size - ShadowRoom);

        var bitmap = NewBitmap(size, size, canvas =>
        {
            var shape = new SKRoundRect(body, PanelRadius);
            DrawShadow(canvas, shape, 0, ShadowDrop);
            using var paint = Fill(SKColors.White);
            canvas.DrawRoundRect(shape, paint);
        });
        return new UiPiece("panel", bitmap, Edges.All(border), Edges.All(ShadowRoom));
    }

    /// <summary>The same rounded body with no shadow and no margin.</summary>
    private static UiPiece PanelFlat()
    {
        int border = PanelRadius + 4;
        int size = border * 2 + 16;
        var bitmap = NewBitmap(size, size, canvas =>
        {
            using var paint = Fill(SKColors.White);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, size, size), PanelRadius), paint);
        });
        return new UiPiece("panel_flat", bitmap, Edges.All(border), Edges.None);
    }

    /// <summary>
    /// Big rounded button: a light face with a soft top-to-bottom shade sitting on a grey lip
    /// that shows below it, so one tint gives a bright top and a darker 3D edge.
    /// </summary>
    private static UiPiece Button()
    {
        int width = ButtonRadius * 2 + 16;
        int height = 112;
        var face = new SKRect(0, 0, width, height - ButtonLip);
        var lip = new SKRect(0, ButtonLip, width, height);

        var bitmap = NewBitmap(width, height, canvas =>
        {
            using (var lipPaint = Fill(new SKColor(0xB0, 0xB0, 0xB0)))
                canvas.DrawRoundRect(new SKRoundRect(lip, ButtonRadius), lipPaint);

            using var facePaint = Fill(SKColors.White);
            facePaint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [SKColors.White, SKColors.White, new SKColor(0xE4, 0xE4, 0xE4)],
                [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRoundRect(face, ButtonRadius), facePaint);
        });

        // Only the rows where both the face and the lip have straight sides may stretch.
        int vertical = ButtonRadius + ButtonLip;
        return new UiPiece("button", bitmap,
            new Edges(ButtonRadius + 4, vertical, ButtonRadius + 4, vertical), Edges.None);
    }

    /// <summary>Red counter badge with a white ring, drawn ready to use; stretches into a pill for long numbers.</summary>
    private static UiPiece Badge()
    {
        const int size = 64;
        var bitmap = NewBitmap(size, size, canvas =>
        {
            using var fill = Fill(SKColors.White);
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 4), new SKPoint(0, size - 4),
                [new SKColor(0xFF, 0x6A, 0x55), new SKColor(0xE0, 0x2E, 0x2A)],
                SKShaderTileMode.Clamp);
            canvas.DrawCircle(size / 2f, size / 2f, 28.5f, fill);
            DrawRing(canvas, size);
        });
        return new UiPiece("badge", bitmap, Edges.All(size / 2 - 1), Edges.None);
    }

    /// <summary>The badge's white ring alone, to lay over a tinted circle of another colour.</summary>
    private static UiPiece Ring()
    {
        const int size = 64;
        var bitmap = NewBitmap(size, size, canvas => DrawRing(canvas, size));
        return new UiPiece("ring", bitmap, Edges.All(size / 2 - 1), Edges.None);
    }

    /// <summary>Progress bar track: a pill with a shade along its top edge so it looks sunk in.</summary>
    private static UiPiece BarBackground()
    {
        int width = BarHeight + 16;
        var bitmap = NewBitmap(width, BarHeight, canvas =>
        {
            var shape = new SKRoundRect(new SKRect(0, 0, width, BarHeight), BarHeight / 2f);
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, BarHeight),
                [new SKColor(0xC4, 0xC4, 0xC4), new SKColor(0xEE, 0xEE, 0xEE), SKColors.White],
                [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, paint);
        });
        return new UiPiece("bar_bg", bitmap, BarSlices(), Edges.None);
    }

    /// <summary>Progress bar filling: a pill shaded darker at the bottom with a glossy streak on top.</summary>
    private static UiPiece BarFill()
    {
        int width = BarHeight + 16;
        var bitmap = NewBitmap(width, BarHeight, canvas =>
        {
            var shape = new SKRoundRect(new SKRect(0, 0, width, BarHeight), BarHeight / 2f);
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, BarHeight),
                [new SKColor(0xF0, 0xF0, 0xF0), new SKColor(0xC8, 0xC8, 0xC8)],
                SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, paint);

            using var gloss = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xD0));
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(12, 6, width - 12, 17), 5.5f), gloss);
        });
        return new UiPiece("bar_fill", bitmap, BarSlices(), Edges.None);
    }

    // Round ends keep their shape; a thin middle band lets the bar grow taller if a screen asks.
    private static Edges BarSlices() =>
        new(BarHeight / 2, BarHeight / 2 - 2, BarHeight / 2, BarHeight / 2 - 2);

    /// <summary>Bottom bar: rounded top corners, square bottom, shadow cast upwards onto the page.</summary>
    private static UiPiece TabBar()
    {
        const int radius = 40;
        const int width = 128;
        const int height = ShadowRoom + radius + 24;
        var body = new SKRect(0, ShadowRoom, width, height);

        var bitmap = NewBitmap(width, height, canvas =>
        {
            var shape = new SKRoundRect();
            var r = new SKPoint(radius, radius);
            shape.SetRectRadii(body, [r, r, SKPoint.Empty, SKPoint.Empty]);
            DrawShadow(canvas, shape, 0, -4);
            using var paint = Fill(SKColors.White);
            canvas.DrawRoundRect(shape, paint);
        });
        return new UiPiece("tabbar", bitmap,
            new Edges(60, ShadowRoom + radius, 60, 0), new Edges(0, ShadowRoom, 0, 0));
    }

    /// <summary>Plain white disc behind round icons; stretches into a pill.</summary>
    private static UiPiece Circle()
    {
        const int size = 128;
        var bitmap = NewBitmap(size, size, canvas =>
        {
            using var paint = Fill(SKColors.White);
            canvas.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
        });
        return new UiPiece("circle", bitmap, Edges.All(size / 2 - 1), Edges.None);
    }

    /// <summary>Soft white halo behind rewards.</summary>
    private static UiPiece Glow()
    {
        const int size = 256;
        var bitmap = NewBitmap(size, size, canvas =>
        {
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateRadialGradient(
                new SKPoint(size / 2f, size / 2f), size / 2f,
                [Alpha(1f), Alpha(0.8f), Alpha(0.38f), Alpha(0.1f), Alpha(0f)],
                [0f, 0.18f, 0.45f, 0.75f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, size, size, paint);
        });
        return new UiPiece("glow", bitmap, Edges.None, Edges.None);
    }

    /// <summary>Sunburst of twelve soft rays, turned slowly behind a big reward.</summary>
    private static UiPiece Rays()
    {
        const int size = 256;
        const int count = 12;
        var bitmap = NewBitmap(size, size, canvas =>
        {
            var centre = new SKPoint(size / 2f, size / 2f);
            using var path = new SKPath();
            for (int i = 0; i < count; i++)
            {
                double a = 2 * Math.PI * i / count;
                double half = Math.PI / count * 0.45;
                path.MoveTo(centre);
                path.LineTo(centre.X + (float)(Math.Cos(a - half) * size), centre.Y + (float)(Math.Sin(a - half) * size));
                path.LineTo(centre.X + (float)(Math.Cos(a + half) * size), centre.Y + (float)(Math.Sin(a + half) * size));
                path.Close();
            }
            using var paint = Fill(SKColors.White);
            paint.Shader = SKShader.CreateRadialGradient(centre, size / 2f,
                [Alpha(0.9f), Alpha(0.55f), Alpha(0f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, paint);
        });
        return new UiPiece("rays", bitmap, Edges.None, Edges.None);
    }

    /// <summary>Solid white square for plain tinted rectangles, lines and full-screen fades.</summary>
    private static UiPiece White() =>
        new("white", NewBitmap(4, 4, canvas => canvas.Clear(SKColors.White)), Edges.None, Edges.None);

    private static void DrawRing(SKCanvas canvas, int size)
    {
        using var ring = Fill(SKColors.White);
        ring.Style = SKPaintStyle.Stroke;
        ring.StrokeWidth = 4;
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 2.5f, ring);
    }

    private static void DrawShadow(SKCanvas canvas, SKRoundRect shape, float dx, float dy)
    {
        using var shadow = Fill(ShadowColor);
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ShadowSigma);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawRoundRect(shape, shadow);
        canvas.Restore();
    }

    private static SKColor Alpha(float opacity) => new(0xFF, 0xFF, 0xFF, (byte)Math.Round(opacity * 255));

    private static SKPaint Fill(SKColor color) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKBitmap NewBitmap(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }
}
