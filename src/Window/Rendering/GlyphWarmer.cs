using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Yumlira.Engine;

namespace Yumlira.Window.Rendering;

/// <summary>
/// Makes the glyphs texts may come to show (<see cref="Text.GlyphsAhead"/>: a reward's name, a
/// counter's digits) in their resting look, between frames and a few milliseconds at a time, so
/// that showing them in play rasterises nothing. The resting look is the one the renderer draws a
/// text at rest, or scaled as its resting self: its own size, plain glyphs (its face, its shadow)
/// and, outlined, the glyphs with its baked ring. A glyph is made as it is first drawn: the
/// characters are drawn under an empty scissor, so nothing reaches the screen.
/// </summary>
public sealed class GlyphWarmer
{
    static readonly RasterizerState Nowhere = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly FontLibrary fonts;
    Text? current;
    int next;

    public GlyphWarmer(GraphicsDevice device, FontLibrary fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
    }

    /// <summary>
    /// The window's size changed its canvas scale, and every text its size in pixels: the texts
    /// with characters ahead, shown or not, are made again at their new sizes.
    /// </summary>
    public void Requeue(GameHost host)
    {
        current = null;
        Queue(host, host.Root);
    }

    static void Queue(GameHost host, View v)
    {
        if (v.Get<Text>() is { GlyphsAhead.Length: > 0 } t) host.TextsToWarm.Enqueue(t);
        var kids = v.Children;
        for (int i = 0; i < kids.Count; i++) Queue(host, kids[i]);
    }

    /// <summary>Whether texts wait to be warmed.</summary>
    public bool Pending(GameHost host) => current != null || host.TextsToWarm.Count > 0;

    /// <summary>Warms characters until none waits or <paramref name="budgetMs"/> has passed.</summary>
    public void Run(GameHost host, double budgetMs)
    {
        if (!Pending(host)) return;
        long started = Stopwatch.GetTimestamp();
        float scale = host.CanvasScale;
        device.ScissorRectangle = Rectangle.Empty;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Nowhere);
        try { Warm(host, scale, started, budgetMs); }
        finally { batch.End(); }
    }

    void Warm(GameHost host, float scale, long started, double budgetMs)
    {
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs)
        {
            if (current == null)
            {
                if (!host.TextsToWarm.TryDequeue(out current)) return;
                next = 0;
            }
            var t = current;
            int px = (int)MathF.Round(t.FontSize * scale);
            if (next >= t.GlyphsAhead.Length || px < 3 || t.View == null || t.View.IsDestroyed) { current = null; continue; }
            // A few characters at a time: each may take a rasterisation and an upload.
            int count = Math.Min(4, t.GlyphsAhead.Length - next);
            var chars = t.GlyphsAhead.Substring(next, count);
            next += count;
            var font = fonts.Get(t.Font, px);
            font.DrawText(batch, chars, Vector2.Zero, Color.White);
            if (t.OutlineColor.A == 0 || t.OutlineWidth <= 0) continue;
            var ring = TextScaling.For(t.FontSize, scale, 1).Ring(t.OutlineWidth, scale, 1);
            var baked = OutlinedGlyphs.Outlined(t.Color, t.OutlineColor, ring) ?? OutlinedGlyphs.Silhouette(ring);
            font.DrawText(batch, chars, Vector2.Zero, Color.White, effect: baked.Effect, effectAmount: baked.Room);
        }
    }
}
