/*
 * Builds the slot machine screen and wires it to the MachineSlotController found on the page.
 * Build runs three independent steps, gauge, cabinet and play buttons, and each stores the views
 * it makes in the controller's fields, so the controller can drive them later. Inside the cabinet,
 * the reels are laid out at full size in a scaled-down glass, while the bezel, pay line and bulbs
 * around it use sizes already multiplied by the scale.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The slot machine page: the energy gauge with its counter and countdown, the machine itself
/// (a lit cabinet around three reels behind glass, with the pay line) and the play button, which
/// starts autoplay when held.
/// </summary>
public static class MachinePage
{
    /// <summary>
    /// Reel sizes are in the glass's own units, before ReelScale: a window 780 high takes up 780 *
    /// 0.86 = 670.8 units of the cabinet.
    /// </summary>
    const float ReelWidth = 300, ReelGap = 16, WindowHeight = 780, ItemSize = 260, ReelScale = 0.86f;

    public static void Build(PageViews page)
    {
        var machine = page.Controller<MachineSlotController>();
        EnergyGauge(page.Content, machine);
        Cabinet(page.Content, machine);
        PlayButtons(page.Content, machine);
    }

    static void EnergyGauge(View content, MachineSlotController machine)
    {
        var gauge = Ui.Box(content, "energy", 0, -40, 900, 110, 0.5f, 1f);
        gauge.Pivot = new Vector2(0.5f, 1f);
        // The bar starts 70 units in, and the icon, 150 wide from -20, reaches 130, so it overlaps
        // the bar's left end.
        var bar = Ui.Fill(gauge, "bar", 70, 10, 0, 10);
        bar.Add(new Image { Sprite = Ui.Pic("bar_bg"), Color = Theme.Shade.WithAlpha(0.75f), RaycastTarget = false, BorderScale = 1.8f });
        var fill = Ui.Fill(bar, "fill", 8, 8, 8, 8);
        // Starts empty; the controller keeps this image to set the fill amount from the energy
        // count.
        machine.progressBarFill = fill.Add(new Image { Sprite = Ui.Pic("bar_fill"), Color = Theme.Gold, RaycastTarget = false, BorderScale = 1.5f, FillAmount = 0 });
        // The fill is 110 - 20 - 16 = 74 units high, so these insets leave a 22-unit gloss near
        // its top.
        var shine = Ui.Fill(fill, "shine", 20, 44, 20, 8);
        shine.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Rgba.White.WithAlpha(0.28f), RaycastTarget = false, BorderScale = 0.3f });
        Ui.Icon(gauge, "icon", "energy", 150, -20, 0, 0f, 0.5f).View.Pivot = new Vector2(0f, 0.5f);

        var counter = Ui.Fill(bar, "counter", 0, 0, 0, 4);
        // The counter is two labels on the same spot, a thick outline with white digits over it.
        // Both need the same text at each change, or the outline stops matching the digits.
        machine.nbEnergyTxtOutline = Ui.Label(counter, "0 / 20", 62, Theme.Outline, FontFace.Title);
        machine.nbEnergyTxtOutline.OutlineColor = Theme.Outline;
        machine.nbEnergyTxtOutline.OutlineWidth = 5;
        var white = Ui.Fill(counter, "white");
        machine.nbEnergyTxt = Ui.Label(white, "0 / 20", 62, Rgba.White, FontFace.Title);
        // The counter runs through every number as energy is spent and won.
        machine.nbEnergyTxtOutline.GlyphsAhead = machine.nbEnergyTxt.GlyphsAhead = "0123456789/";

        // Shifted 35 right to sit under the bar's middle: the bar runs from 70 to 900 in the
        // gauge, so its centre is 485, against 450 for the gauge.
        var countdown = Ui.Box(content, "countdown", 35, -160, 700, 70, 0.5f, 1f);
        machine.moreEnergyInTxt = Ui.Label(countdown, "", Theme.SmallSize + 4, Theme.Brown, FontFace.BodyBold);
    }

    static void Cabinet(View content, MachineSlotController machine)
    {
        // Three reels and two gaps: 3 * 300 + 2 * 16 = 932 units, or about 801.5 once scaled. The
        // cabinet and bezel are sized from the scaled figures, so they follow a change to any reel
        // constant.
        float windowW = 3 * ReelWidth + 2 * ReelGap;
        float glassW = windowW * ReelScale, glassH = WindowHeight * ReelScale;
        var cabinet = Ui.Box(content, "machine", 0, 30, glassW + 150, glassH + 190);
        Ui.Panel(cabinet, Theme.Tomato);
        var trim = Ui.Fill(cabinet, "trim", 22, 22, 22, 22);
        trim.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Gold, RaycastTarget = false });
        var bezel = Ui.Box(cabinet, "bezel", 0, 0, glassW + 44, glassH + 44);
        bezel.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Shade, RaycastTarget = false, BorderScale = 0.6f });

        // Takes the unscaled size because the scale is applied to the view itself; passing glassW
        // here would shrink the reels twice. Clipping hides the items that lie beyond the window.
        var glass = Ui.Box(cabinet, "reels", 0, 0, windowW, WindowHeight);
        glass.LocalScale = new Vector3(ReelScale, ReelScale, 1);
        glass.ClipChildren = true;
        glass.Add(new Image { Color = Theme.Shade, RaycastTarget = false });

        // One template serves all three columns; its size must equal the columns' itemSize.
        var itemTemplate = ReelItemTemplate.Create(ItemSize);
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -316, 0 and 316, and the columns are added to the controller from
            // left to right.
            float x = (i - 1) * (ReelWidth + ReelGap);
            var strip = Ui.Box(glass, "strip" + i, x, 0, ReelWidth, WindowHeight);
            strip.Add(new Image { Color = Theme.Paper, RaycastTarget = false });
            // The reel's own origin sits 150 above the window's middle: its pay line (-150) is the window's centre line.
            var reel = Ui.Box(glass, "reel" + i, x, 150, ReelWidth, ItemSize);
            machine.columns.Add(reel.Add(new MachineSlotColumn { slotItemPrefab = itemTemplate, itemSize = ItemSize }));
        }
        // Called after the reels so that the shading and dividers lie over them.
        Depth(glass, windowW);
        // A child of the cabinet, not of the glass, so its width is scaled by hand and its
        // markers, which stand outside the window, are not clipped.
        machine.payLine = PayLine(cabinet, windowW * ReelScale);
        Lights(cabinet, glassW + 150, glassH + 190, machine);
    }

    /// <summary>Darker towards the top and bottom edges, a soft shine above the middle: the reels read as drums behind glass.</summary>
    static void Depth(View glass, float width)
    {
        const int bands = 12;
        const float band = 20;
        for (int i = 0; i < bands; i++)
        {
            // Opacity falls with the square of the distance from the edge: 0.6 for the first band,
            // 0.15 for the seventh, about 0.004 for the last. The twelve bands of 20 cover 240
            // units at each end of the 780-unit window.
            float a = 0.6f * (1f - i / (float)bands) * (1f - i / (float)bands);
            var top = Ui.Box(glass, "shadeTop" + i, 0, -i * band, width, band, 0.5f, 1f);
            top.Pivot = new Vector2(0.5f, 1f);
            top.Add(new Image { Color = Theme.Shade.WithAlpha(a), RaycastTarget = false });
            var bottom = Ui.Box(glass, "shadeBottom" + i, 0, i * band, width, band, 0.5f, 0f);
            bottom.Pivot = new Vector2(0.5f, 0f);
            bottom.Add(new Image { Color = Theme.Shade.WithAlpha(a), RaycastTarget = false });
        }
        var shine = Ui.Box(glass, "shine", 0, 200, width - 40, 90);
        shine.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Rgba.White.WithAlpha(0.13f), RaycastTarget = false });
        for (int i = 0; i < 2; i++)
        {
            // Puts a divider at -158 and 158, the middle of each gap: the centre reel ends at 150
            // and the next begins at 166.
            var divider = Ui.Box(glass, "divider" + i, (i - 0.5f) * (ReelWidth + ReelGap), 0, ReelGap, WindowHeight);
            divider.Add(new Image { Color = Theme.WoodDark, RaycastTarget = false });
        }
    }

    static View PayLine(View cabinet, float width)
    {
        var line = Ui.Box(cabinet, "payline", 0, 0, width + 30, 10);
        line.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Tomato.WithAlpha(0.8f), RaycastTarget = false, BorderScale = 0.1f });
        foreach (var side in new[] { -1, 1 })
        {
            // The marker's inner edge is at width / 2 + 12 and the line ends at width / 2 + 15, so
            // the marker overlaps the line's tip by 3 units and leaves no gap.
            var marker = Ui.Box(cabinet, side < 0 ? "markerLeft" : "markerRight", side * (width / 2 + 40), 0, 56, 56);
            marker.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Gold, RaycastTarget = false, BorderScale = 56 / 128f });
            var dot = Ui.Box(marker, "dot", 0, 0, 30, 30);
            dot.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Tomato, RaycastTarget = false, BorderScale = 30 / 128f });
        }
        return line;
    }

    /// <summary>
    /// Bulbs along the cabinet's top and bottom edges; they chase while the reels turn. Each bulb is
    /// a dim glass with its lit glass over it, and the lit glasses hang in two groups, every other
    /// bulb: the chase shows and hides a group, two changes a step instead of one per bulb.
    /// </summary>
    static void Lights(View cabinet, float width, float height, MachineSlotController machine)
    {
        const int perRow = 9;
        // Both groups fill the cabinet, so a position means the same in a group as in the cabinet
        // and each lit bulb lands exactly on its dim one.
        var lit = new[] { Ui.Fill(cabinet, "bulbsEven"), Ui.Fill(cabinet, "bulbsOdd") };
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < perRow; i++)
            {
                // Spreads the bulbs evenly about the centre: with a width of about 951.5 the step
                // is about 104, from -416 at i = 0 through 0 at i = 4 to 416 at i = 8.
                float x = (i - (perRow - 1) / 2f) * ((width - 120) / (perRow - 1));
                float y = (row == 0 ? 1 : -1) * (height / 2 - 48);
                string name = "bulb" + row + "_" + i;
                Bulb(cabinet, name, x, y, MarqueeLights.Dim);
                // Parity follows a count that runs on across the rows. With nine bulbs a row, the
                // bottom row starts at 9, in the odd group, so bulbs facing each other vertically
                // belong to different groups. An even perRow would pair them in the same group.
                Bulb(lit[(row * perRow + i) % 2], name, x, y, MarqueeLights.Lit);
            }
        machine.lights = cabinet.Add(new MarqueeLights { evenBulbs = lit[0], oddBulbs = lit[1] });
    }

    static void Bulb(View parent, string name, float x, float y, Rgba color) =>
        Ui.Box(parent, name, x, y, 38, 38).Add(new Image { Sprite = Ui.Pic("circle"), Color = color, RaycastTarget = false, BorderScale = 38 / 128f });

    /// <summary>
    /// Play and stop share one position and size, so just one of them should be active at a time;
    /// stop starts hidden, and the controller holds both views to swap them.
    /// </summary>
    static void PlayButtons(View content, MachineSlotController machine)
    {
        var play = Ui.Button(content, "play", "", Theme.Green, machine.OnClickPlayButton, 560, 170, 0, 150, 0.5f, 0f);
        Ui.SetLocalized(play.View.Find("label")!.Get<Text>()!, "machine", "play");
        // The same button answers a tap through its click handler and a hold through this trigger.
        var longPress = play.View.Add(new LongPressEventTrigger());
        longPress.onLongPress += machine.OnBeginAutoPlay;
        machine.playButton = play.View;

        var auto = Ui.Button(content, "autoPlay", "", Theme.Orange, machine.OnStopAutoPlay, 560, 170, 0, 150, 0.5f, 0f);
        Ui.SetLocalized(auto.View.Find("label")!.Get<Text>()!, "machine", "stop");
        auto.View.SetActive(false);
        machine.longPlayButton = auto.View;

        var hint = Ui.Box(content, "holdHint", 0, 30, 900, 56, 0.5f, 0f);
        Ui.SetLocalized(Ui.Label(hint, "", Theme.SmallSize, Theme.Brown.WithAlpha(0.8f)), "machine", "hold");
    }
}
