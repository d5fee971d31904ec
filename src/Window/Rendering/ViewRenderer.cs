using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Yumlira.Engine;
using EngineRect = Yumlira.Engine.RectF;

namespace Yumlira.Window.Rendering;

/// <summary>
/// Draws what the engine's view walk hands out (only what shows) with one SpriteBatch pass:
/// pictures (plain, nine-sliced, filled), textures and texts, with group opacity, and scissor
/// clipping for scroll views (the only place the batch is restarted). Pictures and glyphs share
/// the atlas pages, so a screen draws from one texture. Overlay labels of the GUI pass come last.
/// </summary>
public sealed class ViewRenderer : IViewSink
{
    static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly AtlasPictures pictures;
    readonly FontLibrary fonts;
    readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    Picture white = null!;   // made at the first Draw
    GameHost host = null!;   // the host being drawn
    float scale;
    Rectangle currentClip;
    readonly Stack<Rectangle> clips = new();
    readonly ViewWalker walker = new();

    public ViewRenderer(GraphicsDevice device, AtlasPictures pictures, FontLibrary fonts)
    {
        this.device = device;
        this.pictures = pictures;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        kept = new KeptFrame(device, batch);
        backdrop = new BackdropLayer(device);
        moving = new MovingLayer(device);
        // A page is PageSize² RGBA texels, held by the driver: the memory the RSS goal grants the atlas.
        FrameStats.AddCounters(() => [("glyphs_made", OutlinedGlyphs.Made), ("atlas_pages", fonts.Pages.Count),
            ("atlas_bytes", (long)fonts.Pages.Count * AtlasPages.PageSize * AtlasPages.PageSize * 4)]);
    }

    readonly KeptFrame kept;
    readonly BackdropLayer backdrop;
    readonly MovingLayer moving;
    MovingLayers? movingPlan;
    // Added to every place drawn: a slot of the moving layer is drawn at its place in the layer, and
    // a piece that moves as one (handed out at its rest place) where it has moved to.
    int shiftX, shiftY;
    readonly Stack<(int X, int Y)> pieces = new();

    /// <summary>Which graphics a walk draws: all, only those of the still backdrop (drawing it), or only those over it.</summary>
    enum Pass { All, Backdrop, OverBackdrop }
    Pass pass;
    StillBackdrop? still;

    bool Skips(Graphic g) => pass switch
    {
        Pass.Backdrop => !still!.Holds(g),
        Pass.OverBackdrop => still!.Holds(g),
        _ => false,
    };

    public int DrawnViews { get; private set; }
    /// <summary>Screen pixels the last frame's sprites covered (texts by their lines' boxes): the software renderer's fill work.</summary>
    public long BlendedPixels { get; private set; }

    /// <summary>
    /// Draws the frame over a clear to <paramref name="background"/>; a scene whose first graphic
    /// is an opaque block over all the screen is cleared to that block's colour instead (the same
    /// pixels, without blending a whole screen on a software renderer).
    /// </summary>
    public void Draw(GameHost host, Color background)
    {
        // Drawn elsewhere (a screenshot): what the back buffer holds is no longer known.
        if (!inFrame) kept.Invalidate();
        Start(host, background, FullScreen);
        Walk(host);
        EndBatch();
        DrawGui(host);
    }

    /// <summary>The walk of the frame being drawn, when the redraw gate took it already: drawn from, not walked again.</summary>
    RecordedWalk? recorded;

    void Walk(GameHost host)
    {
        if (recorded != null) recorded.Replay(this);
        else walker.Walk(host, this);
    }

    void Walk(GameHost host, Rectangle area)
    {
        var within = new ScreenRect(area.X, area.Y, area.Width, area.Height).ToCanvas(host);
        if (recorded != null) recorded.Replay(this, within);
        else walker.Walk(host, this, within);
    }

    /// <summary>
    /// Draws the frame over the one kept from the last (all of it when <paramref name="regions"/>
    /// is null, else only those screen rectangles, each under its own scissor) and leaves it on
    /// the back buffer for Present. A cooking bar filling draws its few hundred pixels, not the screen.
    /// With a still backdrop kept (<paramref name="still"/>), the part drawn is one rectangle holding
    /// the regions: the backdrop's pixels copied, then only the graphics over it drawn. Given the walk
    /// the redraw gate took of this frame (<paramref name="walk"/>), the frame is drawn from it.
    /// </summary>
    public void DrawFrame(GameHost host, Color background, IReadOnlyList<ScreenRect>? regions, StillBackdrop? still = null,
        MovingLayers? movingLayers = null, RecordedWalk? walk = null)
    {
        var full = FullScreen;
        long layerPixels = 0;
        long drawsAtStart = device.Metrics.DrawCount;
        batchesEnded = 0;
        var slid = DrawSlots(host, background, movingLayers, regions, full, ref layerPixels);
        // A frame drawn with pages from their layers walks the tree itself: the walk taken for the
        // fingerprint went through those pages instead of handing out their layers.
        recorded = slid == null ? walk : null;
        bool layered = still is { Count: > 0 };
        bool capture = layered && (still!.Capture || !backdrop.Ready(full.Width, full.Height));
        bool patched = layered && !capture && !still!.Patch.IsEmpty;
        if (capture) layerPixels = DrawBackdrop(host, background, still!, full);
        else if (!layered) backdrop.Release();
        else if (patched) layerPixels = DrawBackdrop(host, background, still!, Rectangle.Intersect(full, Pixels(still!.Patch)));
        long drawsBeforeFrame = device.Metrics.DrawCount;
        int layerBatches = batchesEnded;
        // The frame that makes or patches the layer is drawn whole and straight on the back buffer:
        // copying a kept frame over would be one pass more than a frame may take.
        // So is one that draws a page into its layer.
        bool slotsDrawn = slid != null && movingLayers!.Captures.Count > 0;
        if (capture || patched || slotsDrawn) regions = null;
        kept.Begin(full.Width, full.Height, regions == null, straight: capture || patched || slotsDrawn);
        inFrame = true;
        bool whole = regions == null || !kept.Valid;
        drawnRegions.Clear();
        if (layered)
        {
            var area = whole ? full : Union(regions!, full);
            if (!whole) drawnRegions.Add(area);
            DrawOverBackdrop(host, background, still!, area);
        }
        else if (whole)
        {
            walker.Layers = slid;
            try { Draw(host, background); }
            finally { walker.Layers = null; }
        }
        else
        {
            long blended = 0;
            walker.Layers = slid;
            for (int i = 0; i < regions!.Count; i++)
            {
                var r = regions[i];
                var clip = Rectangle.Intersect(full, new Rectangle(r.X, r.Y, r.Width, r.Height));
                if (clip.Width <= 0 || clip.Height <= 0) continue;
                drawnRegions.Add(clip);
                Start(host, background, clip);
                // Nothing before the walk shows in the region: its background is painted, not cleared.
                cleared = inRegion = true;
                // Painted opaque with the layers that follow it (one draw), when pages come from them.
                if (slid != null) BeginOpaque();
                Paint(clip, background);
                Walk(host, clip);
                EndBatch();
                DrawGui(host);
                blended += BlendedPixels;
            }
            walker.Layers = null;
            BlendedPixels = blended;
        }
        BlendedPixels += layerPixels;
        inFrame = false;
        kept.End(whole);
        OnlyRegionsChanged = !whole && kept.InBackBuffer;
        // The check draws the frame by a walk of its own: a fault of the recorded one shows too.
        recorded = null;
        if (FrameTrace.On)
            TraceNote = FormattableString.Invariant($"regions={(regions == null ? "whole" : regions.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} drawn_whole={whole} layered={layered} capture={capture} patched={patched} slots_drawn={(slid == null ? -1 : movingLayers!.Captures.Count)} kept_in_back_buffer={kept.InBackBuffer} layer_draws={drawsBeforeFrame - drawsAtStart} layer_batches={layerBatches} frame_batches={batchesEnded - layerBatches} frame_draws={device.Metrics.DrawCount - drawsBeforeFrame} patch={(still is { Patch: { IsEmpty: false } p } ? $"{p.X},{p.Y} {p.Width}x{p.Height}" : "none")}");
        if ((layered || slid != null || !whole) && check != null && CheckLayers) Check(host, background);
    }

    /// <summary>How the last frame was drawn, for the frame trace (empty while it is off).</summary>
    public string TraceNote { get; private set; } = "";

    /// <summary>Whether the layer check (when it is on) compares this frame: what is read back of the back buffer is the frame.</summary>
    public bool CheckLayers { get; set; } = true;

    readonly LayerCheck? check = LayerCheck.On ? new LayerCheck() : null;

    /// <summary>The layer check's report, or null when it is off.</summary>
    public string? LayerCheckReport => check?.Report();

    /// <summary>The frame just drawn over the backdrop or in part against a plain draw of it (off the screen: the kept frame stays as it is).</summary>
    void Check(GameHost host, Color background)
    {
        long blended = BlendedPixels;
        check!.Compare(device, () =>
        {
            inFrame = true;
            Draw(host, background);
            inFrame = false;
        });
        BlendedPixels = blended;
    }

    static Rectangle Union(IReadOnlyList<ScreenRect> regions, Rectangle screen)
    {
        var all = default(ScreenRect);
        for (int i = 0; i < regions.Count; i++) all = all.Union(regions[i]);
        return Rectangle.Intersect(screen, new Rectangle(all.X, all.Y, all.Width, all.Height));
    }

    static Rectangle Pixels(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The slots the moving layers' plan asks for, drawn with their views at rest; gives the views the
    /// frame draws from their slots, or null. A layer made anew (a new size) holds nothing yet: unless
    /// every slot is drawn now, the frame is drawn plainly and the plan forgets its slots. The frame
    /// may be drawn whole or within one rectangle.
    /// </summary>
    IReadOnlySet<View>? DrawSlots(GameHost host, Color background, MovingLayers? plan, IReadOnlyList<ScreenRect>? regions, Rectangle full, ref long pixels)
    {
        movingPlan = plan;
        if (plan == null || plan.Layers.Count == 0 || regions is { Count: > 1 }) return null;
        if (!moving.Ready(full.Width, full.Height) && plan.Captures.Count < plan.Layers.Count) { plan.Forget(); return null; }
        foreach (var (view, slot) in plan.Captures)
        {
            moving.BeginDrawing(full.Width, full.Height);
            var area = moving.Slot(slot, full.Width, full.Height);
            shiftX = area.X;
            try
            {
                Start(host, background, area);
                cleared = inRegion = true;
                batch.Draw((Texture2D)white.Texture!, area, Source(white), Tint(plan.Under, 1));
                walker.WalkAtRest(host, this, view);
                EndBatch();
            }
            finally { shiftX = 0; pieces.Clear(); }
            moving.EndDrawing();
            pixels += BlendedPixels;
        }
        return plan.Layers;
    }

    /// <summary>A view that moves as one, copied from its slot to where it is now: opaque, texel for pixel.</summary>
    void IViewSink.Layer(View view, (int X, int Y) offset)
    {
        int slot = movingPlan?.SlotOf(view) ?? -1;
        if (slot < 0) return;
        var full = FullScreen;
        var rest = Rectangle.Intersect(ToScreen((view.Parent?.WorldTransform() ?? ViewTransform.Canvas).Rect(view)), full);
        if (!opaque) BeginOpaque();
        var from = moving.Slot(slot, full.Width, full.Height);
        var to = new Rectangle(rest.X + offset.X, rest.Y + offset.Y, rest.Width, rest.Height);
        Count(to);
        batch.Draw(moving.Pixels, to, new Rectangle(from.X + rest.X, rest.Y, rest.Width, rest.Height), Color.White);
    }

    // The open batch copies opaque layers (the next graphic starts a blending one).
    bool opaque;

    /// <summary>A rectangle painted one colour: from the moving layer's white texels in a batch copying it (no second texture there).</summary>
    void Paint(Rectangle area, Color color)
    {
        if (opaque) batch.Draw(moving.Pixels, area, moving.White, color);
        else batch.Draw((Texture2D)white.Texture!, area, Source(white), color);
    }

    /// <summary>Ends the open batch and starts one that copies without blending, texel for pixel.</summary>
    void BeginOpaque()
    {
        EndBatch();
        device.ScissorRectangle = batchClip = currentClip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        opaque = true;
    }

    /// <summary>
    /// The still graphics, drawn into the backdrop layer over the whole screen or, to patch it, over
    /// <paramref name="area"/> alone (the rest of the layer kept); gives the pixels they covered.
    /// </summary>
    long DrawBackdrop(GameHost host, Color background, StillBackdrop still, Rectangle area)
    {
        var full = FullScreen;
        backdrop.BeginDrawing(full.Width, full.Height);
        this.still = still;
        pass = Pass.Backdrop;
        Start(host, background, area);
        if (area == full) Walk(host);
        else
        {
            // Nothing before the walk shows in the patch: its background is painted, not cleared.
            cleared = inRegion = true;
            batch.Draw((Texture2D)white.Texture!, area, Source(white), background);
            Walk(host, area);
        }
        EndBatch();
        pass = Pass.All;
        backdrop.EndDrawing();
        return BlendedPixels;
    }

    /// <summary>One rectangle of the frame: the backdrop's pixels copied as they are, then what lies over them.</summary>
    void DrawOverBackdrop(GameHost host, Color background, StillBackdrop still, Rectangle area)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        device.ScissorRectangle = area;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        batch.Draw(backdrop.Pixels, area, area, Color.White);
        batch.End();
        Start(host, background, area);
        Count(area);
        cleared = inRegion = true;
        this.still = still;
        pass = Pass.OverBackdrop;
        if (area == FullScreen) Walk(host);
        else Walk(host, area);
        EndBatch();
        pass = Pass.All;
        DrawGui(host);
    }

    readonly List<Rectangle> drawnRegions = new();

    /// <summary>
    /// True when the frame just drawn differs from the one presented before only in
    /// <see cref="DrawnRegions"/>, and the back buffer holds all of it: presenting those is enough.
    /// </summary>
    public bool OnlyRegionsChanged { get; private set; }
    public IReadOnlyList<Rectangle> DrawnRegions => drawnRegions;

    bool inFrame;

    Rectangle FullScreen => new(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

    /// <summary>A pass over part of the screen (all of it, or one changed region).</summary>
    void Start(GameHost host, Color background, Rectangle region)
    {
        white ??= pictures.Get("white") ?? MakeWhite();
        scale = host.CanvasScale;
        DrawnViews = 0;
        BlendedPixels = 0;
        this.background = background;
        cleared = inRegion = false;
        regionClip = currentClip = region;
        Begin(currentClip);
        this.host = host;
    }

    Rectangle regionClip;
    bool inRegion;

    Color background;
    bool cleared;

    /// <summary>Sprites reach the screen here: the clear must come first.</summary>
    void EndBatch()
    {
        if (!cleared) { device.Clear(background); cleared = true; }
        batch.End();
        batchesEnded++;
    }

    int batchesEnded;

    Picture MakeWhite()
    {
        var t = new Texture2D(device, 4, 4);
        t.SetData(Enumerable.Repeat(Color.White, 16).ToArray());
        return new Picture { Name = "white", Texture = t, Width = 4, Height = 4 };
    }

    // The scissor the open batch was begun with (the viewport it is in may be another: see Scissor).
    Rectangle batchClip;

    void Begin(Rectangle clip)
    {
        opaque = false;
        batchClip = clip;
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
    }

    // ----- what the walk hands out -----------------------------------------------------------

    void IViewSink.Image(Image img, in DrawPlace d) { if (Skips(img) || FrameFingerprint.Invisible(img.Color, d)) return; DrawnViews++; Scissor(img, d); DrawImage(img, d.World, d.Scale, d.Alpha, d.Rotation); }

    /// <summary>Nothing is queued before the walk's first graphic: clearing to the block's colour paints it.</summary>
    void IViewSink.ScreenFill(Image block, in DrawPlace d)
    {
        if (Skips(block)) return;
        DrawnViews++;
        // A region drawn on its own paints it over its background; the whole screen clears.
        if (inRegion) Paint(regionClip, Tint(block.Color, 1));
        else device.Clear(Tint(block.Color, 1));
        cleared = true;
    }

    void IViewSink.RawImage(RawImage raw, in DrawPlace d)
    {
        if (raw.Texture == null || Skips(raw) || FrameFingerprint.Invisible(raw.Color, d)) return;
        DrawnViews++;
        Scissor(raw, d);
        DrawPicture(raw.Texture, Fit(d.World, raw.Texture, raw.PreserveAspect), Tint(raw.Color, d.Alpha), d.Rotation);
    }

    void IViewSink.Text(Text text, in DrawPlace d) { if (Skips(text)) return; DrawnViews++; Scissor(text, d); DrawText(text, d.World, d.Scale, d.Alpha); }

    /// <summary>A scroll viewport: what follows is clipped to it (see <see cref="Scissor"/>).</summary>
    void IViewSink.PushClip(EngineRect canvas)
    {
        clips.Push(currentClip);
        currentClip = Rectangle.Intersect(currentClip, ToScreen(canvas));
    }

    void IViewSink.PopClip() => currentClip = clips.Pop();

    /// <summary>
    /// The batch restarts with the scissor of the viewport a graphic is drawn in (the only restart)
    /// only when that scissor would cut it otherwise than the open batch's does: a viewport whose
    /// graphics all lie inside it (a reel at rest, a list that fits) is drawn in the batch around it.
    /// </summary>
    void Scissor(Graphic g, in DrawPlace d)
    {
        if (opaque) { EndBatch(); Begin(currentClip); return; }
        if (batchClip == currentClip) return;
        if (!ViewWalker.ReachesOut(host, g, d, Screen(currentClip)) && !ViewWalker.ReachesOut(host, g, d, Screen(batchClip))) return;
        EndBatch();
        Begin(currentClip);
    }

    ScreenRect Screen(Rectangle r) => new(r.X - shiftX, r.Y - shiftY, r.Width, r.Height);

    void IViewSink.BeginPiece(View view, (int X, int Y) offset)
    {
        pieces.Push(offset);
        shiftX += offset.X;
        shiftY += offset.Y;
    }

    void IViewSink.EndPiece(View view)
    {
        var (x, y) = pieces.Pop();
        shiftX -= x;
        shiftY -= y;
    }

    /// <summary>A canvas rectangle as whole screen pixels (corners rounded, so neighbours meet without gaps).</summary>
    Rectangle ToScreen(EngineRect r)
    {
        var s = host.CanvasRectToScreen(r);
        int x0 = (int)MathF.Round(s.X) + shiftX, x1 = (int)MathF.Round(s.Right) + shiftX;
        int y0 = (int)MathF.Round(s.Y) + shiftY, y1 = (int)MathF.Round(s.Top) + shiftY;
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void Count(Rectangle screen)
    {
        var r = Rectangle.Intersect(screen, currentClip);
        BlendedPixels += (long)r.Width * r.Height;
    }

    static Color Tint(Rgba c, float alpha) => new Color(c.R, c.G, c.B, (byte)255) * (c.A / 255f * alpha);

    static EngineRect Fit(EngineRect r, Picture p, bool preserve)
    {
        if (!preserve || p.Height == 0 || r.Height == 0) return r;
        float a = p.Aspect, ra = r.Width / r.Height;
        if (ra > a) { float w = r.Height * a; return new EngineRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        float h = r.Width / a;
        return new EngineRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    void DrawImage(Image img, EngineRect world, System.Numerics.Vector2 s, float alpha, float rotation)
    {
        var p = img.ActiveSprite ?? white;
        var color = Tint(img.Color, alpha);
        if (color.A == 0) return;
        float fill = Math.Clamp(img.FillAmount, 0, 1);
        if (fill <= 0) return;
        if (p.IsSliced)
        {
            float bs = img.BorderScale;
            var m = p.Margin;
            var outer = new EngineRect(world.X - m.Left * bs * s.X, world.Y - m.Bottom * bs * s.Y,
                world.Width + (m.Left + m.Right) * bs * s.X, world.Height + (m.Top + m.Bottom) * bs * s.Y);
            if (fill < 1)
            {
                if (img.Fill == FillMethod.Horizontal) outer = outer with { Width = MathF.Max((p.Border.Left + p.Border.Right) * bs * s.X * 0.5f, outer.Width * fill) };
                else outer = outer with { Height = MathF.Max((p.Border.Bottom + p.Border.Top) * bs * s.Y * 0.5f, outer.Height * fill) };
            }
            DrawSliced(p, outer, color, bs * s.X, bs * s.Y);
            return;
        }
        var dest = Fit(world, p, img.PreserveAspect);
        if (fill < 1)
        {
            var src = new Rectangle(p.X, p.Y, p.Width, p.Height);
            if (img.Fill == FillMethod.Horizontal) { src.Width = (int)(p.Width * fill); dest = dest with { Width = dest.Width * fill }; }
            else { int h = (int)(p.Height * fill); src.Y = p.Y + p.Height - h; src.Height = h; dest = dest with { Height = dest.Height * fill }; }
            var screen = ToScreen(dest);
            Count(screen);
            batch.Draw((Texture2D)p.Texture!, screen, src, color);
            return;
        }
        DrawPicture(p, dest, color, rotation);
    }

    /// <summary>
    /// The texels drawn for a picture. A tiny solid picture (the white block) is stretched over
    /// whole screens: its outer texels would be filtered with the atlas gap around it and fade the
    /// block at its edges, so only its inner texels are used.
    /// </summary>
    static Rectangle Source(Picture p) =>
        p.Width <= 8 && p.Height <= 8 && p.Width > 2 && p.Height > 2
            ? new Rectangle(p.X + 1, p.Y + 1, p.Width - 2, p.Height - 2)
            : new Rectangle(p.X, p.Y, p.Width, p.Height);

    void DrawPicture(Picture p, EngineRect dest, Color color, float rotation)
    {
        var tex = (Texture2D)p.Texture!;
        var src = Source(p);
        var d = ToScreen(dest);
        Count(d);
        if (rotation == 0) { batch.Draw(tex, d, src, color); return; }
        var center = new Vector2(d.X + d.Width / 2f, d.Y + d.Height / 2f);
        // Scale and turn about the region actually drawn (small pictures are drawn from their inner texels).
        var scaleV = new Vector2(d.Width / (float)src.Width, d.Height / (float)src.Height);
        batch.Draw(tex, center, src, color, -rotation * MathF.PI / 180f, new Vector2(src.Width / 2f, src.Height / 2f), scaleV, SpriteEffects.None, 0);
    }

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the middle both.</summary>
    void DrawSliced(Picture p, EngineRect dest, Color color, float sx, float sy)
    {
        var tex = (Texture2D)p.Texture!;
        var (bl, bb, br, bt) = p.Border;
        float l = bl * sx, r = br * sx, b = bb * sy, t = bt * sy;
        // Shrink the borders when the rectangle is smaller than they are.
        if (l + r > dest.Width && l + r > 0) { float k = dest.Width / (l + r); l *= k; r *= k; }
        if (b + t > dest.Height && b + t > 0) { float k = dest.Height / (b + t); b *= k; t *= k; }
        ReadOnlySpan<float> xs = [dest.X, dest.X + l, dest.Right - r, dest.Right];
        ReadOnlySpan<float> ys = [dest.Top, dest.Top - t, dest.Y + b, dest.Y]; // top to bottom in canvas space
        ReadOnlySpan<int> us = [p.X, p.X + bl, p.X + p.Width - br, p.X + p.Width];
        ReadOnlySpan<int> vs = [p.Y, p.Y + bt, p.Y + p.Height - bb, p.Y + p.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int sw = us[col + 1] - us[col], sh = vs[row + 1] - vs[row];
                if (sw <= 0 || sh <= 0) continue;
                var d = ToScreen(new EngineRect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]));
                if (d.Width <= 0 || d.Height <= 0) continue;
                Count(d);
                batch.Draw(tex, d, new Rectangle(us[col], vs[row], sw, sh), color);
            }
    }

    void DrawText(Text t, EngineRect world, System.Numerics.Vector2 s, float alpha)
    {
        if (t.Content.Length == 0) return;
        // Laid out where it stands before any shift (a slot, a piece moved), then shifted whole: a
        // line centred on a half pixel rounds the same way wherever the piece has moved.
        var box = ToScreen(world);
        box.Offset(-shiftX, -shiftY);
        if (box.Width <= 0 || box.Height <= 0) return;
        float exact = t.FontSize * s.Y * scale;
        int px = (int)MathF.Round(exact);
        if (px < 3) return;
        var how = TextScaling.For(t.FontSize, scale, s.Y);
        int made = how.GlyphPx;
        float k = how.Scale;
        // Laid out for the box's own size, not its rounded corners: a text moving by a fraction of a
        // pixel (a page sliding) keeps its layout instead of being broken into lines again each frame.
        // A text scaled as its resting self keeps its resting lines: laid out in its box at rest.
        var exactBox = host.CanvasRectToScreen(world);
        float exactW = MathF.Abs(exactBox.Width), exactH = MathF.Abs(exactBox.Height);
        int boxW, boxH;
        if (k == 1) { boxW = (int)MathF.Round(exactW); boxH = (int)MathF.Round(exactH); }
        else if (how.Resting)
        {
            boxW = (int)MathF.Round(exactW / MathF.Abs(s.X));
            boxH = (int)MathF.Round(exactH / MathF.Abs(s.Y));
        }
        else
        {
            boxW = (int)MathF.Ceiling(exactW / k);
            boxH = (int)MathF.Ceiling(exactH / k);
        }
        var layout = layouts.GetOrCreateValue(t);
        if (!layout.Matches(t, made, boxW, boxH)) layout.Build(t, made, boxW, boxH, fonts.Get);
        float lineH = layout.LineHeight * t.LineSpacing * k;
        float total = layout.Lines.Count * lineH;
        int a = (int)t.Align;
        float top = (a / 3) switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.Bottom - total };
        var main = Tint(t.Color, alpha);
        var outline = Tint(t.OutlineColor, alpha);
        var shadow = Tint(t.ShadowColor, alpha);
        float o = t.OutlineWidth * s.Y * scale, so = t.ShadowOffset * s.Y * scale;
        // The outline is baked into the glyphs: a ring of its width (in the glyphs' own pixels), drawn
        // with the glyph; a text scaled as its resting self keeps its resting ring.
        bool ringed = outline.A > 0 && o > 0;
        float ring = how.Ring(t.OutlineWidth, scale, s.Y);
        var outlined = ringed ? OutlinedGlyphs.Outlined(t.Color, t.OutlineColor, ring) : null;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float width = line.Width * k;
            float left = (a % 3) switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2, _ => box.Right - width };
            float y = MathF.Round(top + i * lineH);
            var lineBox = new Rectangle((int)left + shiftX, (int)y + shiftY, (int)width, (int)lineH);
            Count(lineBox);
            if (shadow.A > 0) Count(lineBox);
            if (shadow.A > 0) DrawLine(layout, line, left, y + so + o, k, shadow, false);
            if (!ringed) DrawLine(layout, line, left, y, k, main, true);
            else if (outlined is { } baked) DrawLine(layout, line, left, y, k, main, true, baked.Effect, baked.Room);
            else
            {
                // An outline the tint cannot give: the grown glyph in the outline colour, the text over it.
                var silhouette = OutlinedGlyphs.Silhouette(ring);
                DrawLine(layout, line, left, y, k, outline, false, silhouette.Effect, silhouette.Room);
                DrawLine(layout, line, left, y, k, main, true);
            }
        }
    }

    void DrawLine(TextLayout layout, TextLayout.Line line, float left, float y, float k, Color color, bool sprites, FontSystemEffect effect = FontSystemEffect.None, int ring = 0)
    {
        foreach (var piece in line.Pieces)
        {
            if (piece.Sprite != null)
            {
                if (!sprites) continue;
                var p = pictures.Get(piece.Sprite);
                if (p == null) continue;
                float size = layout.PixelSize * 1.05f * k;
                var alphaOnly = new Color((byte)255, (byte)255, (byte)255, (byte)255) * (color.A / 255f);
                batch.Draw((Texture2D)p.Texture!, new Rectangle((int)(left + piece.X * k) + shiftX, (int)(y + (layout.LineHeight * k - size) / 2) + shiftY, (int)size, (int)size),
                    new Rectangle(p.X, p.Y, p.Width, p.Height), alphaOnly);
                continue;
            }
            // A glyph with a ring is larger by the ring on every side: drawn that much up and left.
            var at = new Vector2(MathF.Round(left + piece.X * k) - ring * k + shiftX, y - ring * k + shiftY);
            if (k == 1) layout.Font.DrawText(batch, piece.Text, at, color, effect: effect, effectAmount: ring);
            else layout.Font.DrawText(batch, piece.Text, at, color, scale: new Vector2(k, k), effect: effect, effectAmount: ring);
        }
    }

    void DrawGui(GameHost host)
    {
        var labels = host.Gui.Labels;
        if (labels.Count == 0) return;
        device.ScissorRectangle = regionClip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var bg = Tint(l.Background, 1);
            if (bg.A > 0) batch.Draw((Texture2D)white.Texture!, new Rectangle((int)l.X, (int)l.Y, (int)l.Width, (int)l.Height), Source(white), bg);
            var font = fonts.Get(FontFace.Body, (int)l.FontSize);
            font.DrawText(batch, l.Text, new Vector2(l.X + 4, l.Y + 2), Tint(l.Color, 1));
        }
        batch.End();
    }
}
