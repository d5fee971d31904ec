/*
 * Draws a single review image in three bands: a grid of named pictures, a grid of named UI pieces,
 * and a mock screen built from both. Draw sizes the bitmap from the two counts, fills the grids
 * through CellRect and DrawFitted, then hands the strip below them to DrawScreenSample. There the
 * pieces are stretched and tinted by NineSliceDrawer, while pictures keep their proportions.
 * Everything paints onto one canvas, so later calls cover earlier ones and their order is the
 * layering.
 */
using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>
/// One picture with every output tiled on the kitchen's warm background, plus the UI pieces
/// stretched and tinted the way the screens use them, to look the art over at a glance.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Side of a square grid cell in pixels; with the column count it fixes the sheet's width at 8
    /// * 150 = 1200, which the sample's tab bar also spans.
    /// </summary>
    private const int Cell = 150;
    private const int Columns = 8;
    private static readonly SKColor Cream = new(0xFF, 0xF3, 0xDF);
    private static readonly SKColor Brown = new(0x6B, 0x3E, 0x1F);
    private static readonly SKColor Tomato = new(0xF2, 0x6B, 0x3A);
    private static readonly SKColor Leaf = new(0x5C, 0xB8, 0x4A);

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; the bitmaps passed in are only
    /// read. Names must be unique within each list, because the sample looks them up through
    /// dictionaries, and a name it asks for that is absent throws, so renaming a picture or piece
    /// used there means editing DrawScreenSample too.
    /// </summary>
    public static SKBitmap Draw(IReadOnlyList<(string Name, SKBitmap Bitmap)> pictures,
        IReadOnlyList<UiPiece> pieces, string fontsFolder)
    {
        using var label = LoadFont(fontsFolder, "Fredoka-SemiBold.ttf", 15);
        using var title = LoadFont(fontsFolder, "LilitaOne-Regular.ttf", 44);

        // Rounds up so a partly filled row still gets its full height: 17 pictures give (17 + 7) /
        // 8 = 3 rows.
        int pictureRows = (pictures.Count + Columns - 1) / Columns;
        int pieceRows = (pieces.Count + Columns - 1) / Columns;
        int width = Columns * Cell;
        int demoTop = (pictureRows + pieceRows) * Cell + 20;
        // The sample needs this fixed height: its panel body ends 420 below demoTop and the tab
        // bar body takes the last 120, leaving 20 between them.
        int height = demoTop + 560;

        var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        using (var background = new SKPaint())
        {
            background.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(0xFF, 0xD8, 0x9B), new SKColor(0xF6, 0xA8, 0x5E)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, background);
        }

        using var ink = new SKPaint { Color = Brown, IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (name, bitmap) = pictures[i];
            var cell = CellRect(i);
            DrawFitted(canvas, bitmap, cell, 112);
            canvas.DrawText(name, cell.MidX, cell.Bottom - 8, SKTextAlign.Center, label, ink);
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            // Counting from pictureRows * Columns starts the pieces on a fresh row even when the
            // last picture row is not full.
            var cell = CellRect(pictureRows * Columns + i);
            using (var tile = new SKPaint { Color = new SKColor(0x8A, 0x8A, 0x8A, 0x60) })
                canvas.DrawRect(SKRect.Inflate(cell, -6, -6), tile);
            DrawFitted(canvas, pieces[i].Bitmap, cell, 112);
            canvas.DrawText(pieces[i].Name, cell.MidX, cell.Bottom - 8, SKTextAlign.Center, label, ink);
        }

        DrawScreenSample(canvas, pieces.ToDictionary(p => p.Name), pictures.ToDictionary(p => p.Name, p => p.Bitmap),
            new SKRect(0, demoTop, width, height), title, label);
        canvas.Flush();
        return sheet;
    }

    // A small mock of a recipe popup and a tab bar, to check the slices stretch cleanly.
    private static void DrawScreenSample(SKCanvas canvas, Dictionary<string, UiPiece> piece,
        Dictionary<string, SKBitmap> picture, SKRect area, SKFont title, SKFont label)
    {
        var panel = piece["panel"];
        var m = panel.Margin;
        var body = new SKRect(area.Left + 60, area.Top + 20, area.Left + 620, area.Top + 420);
        // The target grows by the shadow margin on each side, so the panel's visible body, not its
        // shadow, lands on the body rectangle that the contents are placed against.
        NineSliceDrawer.Draw(canvas, panel,
            new SKRect(body.Left - m.Left, body.Top - m.Top, body.Right + m.Right, body.Bottom + m.Bottom), Cream);

        var header = new SKRect(body.Left + 20, body.Top + 20, body.Right - 20, body.Top + 100);
        NineSliceDrawer.Draw(canvas, piece["panel_flat"], header, Tomato);
        DrawOutlined(canvas, "Birthday Cake", header.MidX, header.MidY + 16, title);

        // Rays, glow and cake share one centre, 130 right of and 210 below the body's corner, and
        // are drawn back to front; move the halo and the cake together.
        var halo = new SKRect(body.Left + 20, body.Top + 100, body.Left + 240, body.Top + 320);
        DrawFitted(canvas, piece["rays"].Bitmap, halo, 220);
        DrawFitted(canvas, piece["glow"].Bitmap, halo, 220);
        DrawFitted(canvas, picture["cake"], new SKRect(body.Left + 55, body.Top + 135, body.Left + 205, body.Top + 285), 150);
        var badge = new SKRect(body.Left + 180, body.Top + 120, body.Left + 244, body.Top + 184);
        NineSliceDrawer.Draw(canvas, piece["badge"], badge, SKColors.White);
        using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawText("3", badge.MidX, badge.MidY + 8, SKTextAlign.Center, new SKFont(title.Typeface, 28), white);

        var track = new SKRect(body.Left + 260, body.Top + 170, body.Right - 40, body.Top + 218);
        NineSliceDrawer.Draw(canvas, piece["bar_bg"], track, new SKColor(0xD9, 0xB8, 0x94));
        // Filled to 62% of the track: 260 wide gives 161.2, and the drawer rounds the resulting
        // right edge to a whole pixel.
        NineSliceDrawer.Draw(canvas, piece["bar_fill"], new SKRect(track.Left, track.Top, track.Left + track.Width * 0.62f, track.Bottom), Leaf);
        DrawFitted(canvas, picture["timer"], new SKRect(track.Left - 10, track.Top - 60, track.Left + 40, track.Top - 10), 50);

        var button = new SKRect(body.Left + 260, body.Top + 260, body.Right - 40, body.Top + 372);
        NineSliceDrawer.Draw(canvas, piece["button"], button, Leaf);
        DrawOutlined(canvas, "Cook!", button.MidX, button.MidY + 12, title);

        var small = new SKRect(body.Right + 60, body.Top + 40, body.Right + 260, body.Top + 112);
        NineSliceDrawer.Draw(canvas, piece["button"], small, new SKColor(0x4A, 0x9C, 0xE8));
        DrawOutlined(canvas, "Spin", small.MidX, small.MidY + 10, new SKFont(title.Typeface, 34));

        var pill = new SKRect(body.Right + 60, body.Top + 150, body.Right + 260, body.Top + 210);
        NineSliceDrawer.Draw(canvas, piece["circle"], pill, Brown.WithAlpha(0xC0));
        DrawFitted(canvas, picture["coin"], new SKRect(pill.Left + 6, pill.Top + 4, pill.Left + 58, pill.Bottom - 4), 52);
        using (var white = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawText("12500", pill.Left + 130, pill.MidY + 10, SKTextAlign.Center, new SKFont(label.Typeface, 30), white);

        var bar = piece["tabbar"];
        // Only the top is raised by the margin, so the bar's body begins 120 above the sheet's
        // bottom while its other edges meet the sheet's.
        var barRect = new SKRect(area.Left, area.Bottom - 120 - bar.Margin.Top, area.Right, area.Bottom);
        NineSliceDrawer.Draw(canvas, bar, barRect, SKColors.White);
        string[] tabs = ["tab_cookbook", "tab_upgrades", "tab_machine", "tab_orders", "tab_challenges"];
        float step = area.Width / tabs.Length;
        for (int i = 0; i < tabs.Length; i++)
        {
            // Centres an 88-pixel square in each tab's share of the width: with a step of 240, tab
            // 2 runs from 556 to 644. That middle tab also gets a circle reaching 8 pixels further
            // on each side, drawn first so the icon sits on top.
            var spot = new SKRect(area.Left + i * step + step / 2 - 44, area.Bottom - 108, area.Left + i * step + step / 2 + 44, area.Bottom - 20);
            if (i == 2)
                NineSliceDrawer.Draw(canvas, piece["circle"], SKRect.Inflate(spot, 8, 8), new SKColor(0xFF, 0xE0, 0xB0));
            DrawFitted(canvas, picture[tabs[i]], spot, 88);
        }
    }

    // Title text the way the game draws it: a dark shadow, a thick outline, then the white face.
    private static void DrawOutlined(SKCanvas canvas, string text, float x, float y, SKFont font)
    {
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 0x60), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round };
        using var outline = new SKPaint { Color = Brown, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round };
        using var face = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // The order matters: a stroke straddles the glyph's edge, so of its 8 pixels about 4 fall
        // inside the letter, and the white face must come last to cover them. The y given is the
        // text baseline, which is why callers add an offset to a box's middle.
        canvas.DrawText(text, x, y + 4, SKTextAlign.Center, font, shadow);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, outline);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, face);
    }

    /// <summary>
    /// Fills row by row, relying on integer division: index 10 is column 2 of row 1, at (300, 150).
    /// </summary>
    private static SKRect CellRect(int index) =>
        SKRect.Create(index % Columns * Cell, index / Columns * Cell, Cell, Cell);

    private static void DrawFitted(SKCanvas canvas, SKBitmap bitmap, SKRect cell, float box)
    {
        // The smaller ratio keeps the proportions and fits both sides in the box; small bitmaps
        // are enlarged, so 64x32 in a box of 112 becomes 112x56.
        float scale = Math.Min(box / bitmap.Width, box / bitmap.Height);
        float w = bitmap.Width * scale, h = bitmap.Height * scale;
        // Leaves the bottom 20 pixels for the name: a 112-high picture in a 150 cell starts at
        // (150 - 20 - 112) / 2 + 2 = 11 and ends at 123, above the label's baseline at 142.
        var dst = SKRect.Create(cell.MidX - w / 2, cell.Top + (cell.Height - 20 - h) / 2 + 2, w, h);
        // A cell no taller than its box has no label strip, as in the sample, so the picture is
        // centred exactly; the extra 1 absorbs float rounding in the rectangle's height.
        if (cell.Height <= box + 1) dst = SKRect.Create(cell.MidX - w / 2, cell.MidY - h / 2, w, h);
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    private static SKFont LoadFont(string folder, string file, float size)
    {
        // A font that cannot be loaded stops the run here, rather than letting the sheet be drawn
        // with some other typeface.
        var typeface = SKTypeface.FromFile(Path.Combine(folder, file))
            ?? throw new FileNotFoundException("font missing", Path.Combine(folder, file));
        return new SKFont(typeface, size) { Edging = SKFontEdging.Antialias };
    }
}
