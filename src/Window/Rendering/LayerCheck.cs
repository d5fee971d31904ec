using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// With YUMLIRA_CHECK_LAYERS=1 in the environment, every frame drawn over a still backdrop, with
/// pages moved from their layers, or in part over the frame before it is drawn again plainly, off the screen, and the two are compared pixel for pixel (a level or two apart counts as the same): the exit report says how
/// many such frames there were and how many differed. A frame costs several times more while it is
/// on, so it is for tests and for looking into a picture that seems wrong, never for play. With
/// YUMLIRA_CHECK_DUMP=PATH too, the frame differing most is written as PATH.shown.rgba and
/// PATH.plain.rgba (raw RGBA at the window's size).
/// </summary>
sealed class LayerCheck
{
    public static readonly bool On = Environment.GetEnvironmentVariable("YUMLIRA_CHECK_LAYERS") == "1";

    int frames, differing, mostPixels;
    Rectangle worst;
    Color[]? shown, plain;

    /// <summary>The frame on the back buffer against the same frame drawn plainly by <paramref name="drawPlain"/>.</summary>
    public void Compare(GraphicsDevice device, Action drawPlain)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (shown == null || shown.Length != w * h) { shown = new Color[w * h]; plain = new Color[w * h]; }
        device.GetBackBufferData(shown);
        using (var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None))
        {
            device.SetRenderTarget(target);
            drawPlain();
            device.SetRenderTarget(null);
            target.GetData(plain!);
        }
        int diff = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int i = 0; i < shown.Length; i++)
        {
            Color a = shown[i], b = plain![i];
            if (Near(a.R, b.R) && Near(a.G, b.G) && Near(a.B, b.B)) continue;
            diff++;
            int x = i % w, y = i / w;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        if (diff > mostPixels) worst = new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        if (diff > mostPixels && Environment.GetEnvironmentVariable("YUMLIRA_CHECK_DUMP") is { } dumpTo)
        {
            File.WriteAllBytes(dumpTo + ".shown.rgba", System.Runtime.InteropServices.MemoryMarshal.AsBytes(shown.AsSpan()).ToArray());
            File.WriteAllBytes(dumpTo + ".plain.rgba", System.Runtime.InteropServices.MemoryMarshal.AsBytes(plain!.AsSpan()).ToArray());
        }
        frames++;
        if (diff > 0) differing++;
        mostPixels = Math.Max(mostPixels, diff);
    }

    /// <summary>
    /// A level or two apart is no difference: a fading view whose opacity moved by less than a level
    /// is not drawn again (its frames' fingerprints are equal), so the screen keeps the level before.
    /// </summary>
    static bool Near(byte a, byte b) => Math.Abs(a - b) <= 2;

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"layer check: {frames} frames drawn over layers or in part, {differing} differ from a plain draw (most {mostPixels} pixels, within {worst.Width}x{worst.Height} at {worst.X},{worst.Y})");
}
