using System.Runtime.CompilerServices;

namespace Yumlira.Engine;

/// <summary>
/// A sink that sums up what a frame would put on the screen, in screen pixels as the renderer
/// rounds them: which picture or text, where, how big, in what colour and opacity, filled how
/// far, clipped where. Two frames with the same fingerprint look the same, so the second need
/// not be drawn: a change off the screen, under a cover, or smaller than a pixel shows nothing.
/// Each graphic's own look and the pixels it may touch are kept too, in drawing order, so two
/// frames can tell which rectangles of the screen differ (<see cref="ChangedRegions"/>).
/// </summary>
public sealed class FrameFingerprint : IViewSink
{
    /// <summary>
    /// One graphic (or scroll viewport) of the frame: what it is, how it looks, where it may put pixels
    /// (held to the scroll viewport it is drawn in), and whether it reaches out of that viewport (so
    /// only a scissor keeps it in).
    /// </summary>
    public readonly record struct Drawn(object? Graphic, int Look, ScreenRect Bounds, bool Crosses = false);

    readonly List<Drawn> drawn = new();
    // The scroll viewports the walk is in, innermost last: the pixels they may hold, and their scissors.
    readonly List<ScreenRect> clips = new(), scissors = new();
    HashCode hash;
    float scale;
    GameHost? host;

    /// <summary>The graphics of the last frame fingerprinted, in drawing order (a viewport has no graphic).</summary>
    public IReadOnlyList<Drawn> Graphics => drawn;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The overlay labels' part of the fingerprint.</summary>
    public int Labels { get; private set; }
    public int Value { get; private set; }

    /// <summary>The fingerprint of the frame the host would draw now.</summary>
    public int Of(GameHost host, ViewWalker walker)
    {
        this.host = host;
        scale = host.CanvasScale;
        drawn.Clear();
        clips.Clear();
        scissors.Clear();
        hash = new HashCode();
        hash.Add(ScreenWidth = host.ScreenWidth);
        hash.Add(ScreenHeight = host.ScreenHeight);
        walker.Walk(host, this);
        var labels = host.Gui.Labels;
        var l = new HashCode();
        for (int i = 0; i < labels.Count; i++) l.Add(labels[i]);
        hash.Add(Labels = l.ToHashCode());
        this.host = null;
        return Value = hash.ToHashCode();
    }

    void Record(object? graphic, ref HashCode look, RectF bounds, bool crosses = false)
    {
        int h = look.ToHashCode();
        hash.Add(h);
        var around = ScreenRect.Around(host!, bounds);
        drawn.Add(new Drawn(graphic, h, clips.Count == 0 ? around : around.Intersect(clips[^1]), crosses));
    }

    void Record(Graphic graphic, ref HashCode look, in DrawPlace place) =>
        Record(graphic, ref look, ViewWalker.DrawnBounds(graphic, place.World, place.Scale, place.Rotation),
            scissors.Count > 0 && ViewWalker.ReachesOut(host!, graphic, place, scissors[^1]));

    static void Place(ref HashCode h, GameHost host, object graphic, in DrawPlace d, Rgba color)
    {
        h.Add(RuntimeHelpers.GetHashCode(graphic));
        Pixels(ref h, host, d.World);
        h.Add(color);
        h.Add((int)(d.Alpha * 255 + 0.5f));
        h.Add((int)MathF.Round(d.Rotation * 10));
    }

    /// <summary>A canvas rectangle as the renderer's whole screen pixels.</summary>
    static void Pixels(ref HashCode h, GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        h.Add((int)MathF.Round(s.X));
        h.Add((int)MathF.Round(s.Y));
        h.Add((int)MathF.Round(s.Right));
        h.Add((int)MathF.Round(s.Top));
    }

    public void Image(Image image, in DrawPlace place)
    {
        var h = new HashCode();
        Place(ref h, host!, image, place, image.Color);
        var p = image.ActiveSprite;
        h.Add(p == null ? 0 : RuntimeHelpers.GetHashCode(p));
        h.Add(image.PreserveAspect);
        h.Add(image.BorderScale);
        // A bar fills in steps of a pixel on the screen.
        float along = image.Fill == FillMethod.Horizontal ? place.World.Width : place.World.Height;
        h.Add((int)MathF.Round(Math.Clamp(image.FillAmount, 0, 1) * MathF.Abs(along) * scale));
        h.Add(image.Fill);
        Record(image, ref h, place);
    }

    public void RawImage(RawImage raw, in DrawPlace place)
    {
        var h = new HashCode();
        Place(ref h, host!, raw, place, raw.Color);
        h.Add(raw.Texture == null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
        h.Add(raw.PreserveAspect);
        Record(raw, ref h, place);
    }

    public void Text(Text text, in DrawPlace place)
    {
        var h = new HashCode();
        Place(ref h, host!, text, place, text.Color);
        h.Add(text.Content);
        h.Add(text.Font);
        h.Add((int)MathF.Round(text.FontSize * place.Scale.Y * scale));
        h.Add(text.Align);
        h.Add(text.Wrap);
        h.Add(text.AutoShrink);
        h.Add(text.OutlineColor);
        h.Add(text.OutlineWidth);
        h.Add(text.ShadowColor);
        h.Add(text.ShadowOffset);
        h.Add(text.LineSpacing);
        Record(text, ref h, place);
    }

    public void PushClip(RectF canvas)
    {
        var h = new HashCode();
        h.Add(1);
        Pixels(ref h, host!, canvas);
        var scissor = ScreenRect.Rounded(host!, canvas);
        if (scissors.Count > 0) scissor = scissor.Intersect(scissors[^1]);
        Record(null, ref h, canvas, scissors.Count > 0 && scissor != ScreenRect.Rounded(host!, canvas));
        clips.Add(drawn[^1].Bounds);
        scissors.Add(scissor);
    }

    public void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        scissors.RemoveAt(scissors.Count - 1);
        var h = new HashCode();
        h.Add(2);
        int look = h.ToHashCode();
        hash.Add(look);
        drawn.Add(new Drawn(null, look, default)); // an end puts no pixels anywhere
    }
}
