using System.Runtime.CompilerServices;

namespace Yumlira.Engine;

/// <summary>
/// A sink that sums up what a frame would put on the screen, in screen pixels as the renderer
/// rounds them: which picture or text, where, how big, in what colour and opacity, filled how
/// far, clipped where. Two frames with the same fingerprint look the same, so the second need
/// not be drawn: a change off the screen, under a cover, or smaller than a pixel shows nothing.
/// </summary>
public sealed class FrameFingerprint : IViewSink
{
    HashCode hash;
    float scale;
    GameHost? host;

    /// <summary>The fingerprint of the frame the host would draw now.</summary>
    public int Of(GameHost host, ViewWalker walker)
    {
        this.host = host;
        scale = host.CanvasScale;
        hash = new HashCode();
        hash.Add(host.ScreenWidth);
        hash.Add(host.ScreenHeight);
        walker.Walk(host, this);
        var labels = host.Gui.Labels;
        for (int i = 0; i < labels.Count; i++) hash.Add(labels[i]);
        this.host = null;
        return hash.ToHashCode();
    }

    void Place(object graphic, in DrawPlace d, Rgba color)
    {
        hash.Add(RuntimeHelpers.GetHashCode(graphic));
        Pixels(d.World);
        hash.Add(color);
        hash.Add((int)(d.Alpha * 255 + 0.5f));
        hash.Add((int)MathF.Round(d.Rotation * 10));
    }

    /// <summary>A canvas rectangle as the renderer's whole screen pixels.</summary>
    void Pixels(RectF canvas)
    {
        var s = host!.CanvasRectToScreen(canvas);
        hash.Add((int)MathF.Round(s.X));
        hash.Add((int)MathF.Round(s.Y));
        hash.Add((int)MathF.Round(s.Right));
        hash.Add((int)MathF.Round(s.Top));
    }

    public void Image(Image image, in DrawPlace place)
    {
        Place(image, place, image.Color);
        var p = image.ActiveSprite;
        hash.Add(p == null ? 0 : RuntimeHelpers.GetHashCode(p));
        hash.Add(image.PreserveAspect);
        hash.Add(image.BorderScale);
        // A bar fills in steps of a pixel on the screen.
        float along = image.Fill == FillMethod.Horizontal ? place.World.Width : place.World.Height;
        hash.Add((int)MathF.Round(Math.Clamp(image.FillAmount, 0, 1) * MathF.Abs(along) * scale));
        hash.Add(image.Fill);
    }

    public void RawImage(RawImage raw, in DrawPlace place)
    {
        Place(raw, place, raw.Color);
        hash.Add(raw.Texture == null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
        hash.Add(raw.PreserveAspect);
    }

    public void Text(Text text, in DrawPlace place)
    {
        Place(text, place, text.Color);
        hash.Add(text.Content);
        hash.Add(text.Font);
        hash.Add((int)MathF.Round(text.FontSize * place.Scale.Y * scale));
        hash.Add(text.Align);
        hash.Add(text.Wrap);
        hash.Add(text.AutoShrink);
        hash.Add(text.OutlineColor);
        hash.Add(text.OutlineWidth);
        hash.Add(text.ShadowColor);
        hash.Add(text.ShadowOffset);
        hash.Add(text.LineSpacing);
    }

    public void PushClip(RectF canvas) { hash.Add(1); Pixels(canvas); }
    public void PopClip() => hash.Add(2);
}
