namespace Yumlira.Engine;

/// <summary>A rectangle of whole screen pixels, origin at the top-left, y down (as a window's scissor is set).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => (long)Width * Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest whole-pixel rectangle holding a canvas rectangle of this host, one pixel wider on every side for filtering.</summary>
    public static ScreenRect Around(GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        float x0 = MathF.Min(s.X, s.Right), x1 = MathF.Max(s.X, s.Right);
        float y0 = MathF.Min(s.Y, s.Y + s.Height), y1 = MathF.Max(s.Y, s.Y + s.Height);
        int l = (int)MathF.Floor(x0) - 1, t = (int)MathF.Floor(y0) - 1;
        return new ScreenRect(l, t, (int)MathF.Ceiling(x1) + 1 - l, (int)MathF.Ceiling(y1) + 1 - t);
    }

    /// <summary>A canvas rectangle as the renderer draws a picture over it: its corners rounded to whole pixels.</summary>
    public static ScreenRect Rounded(GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        int x0 = (int)MathF.Round(MathF.Min(s.X, s.Right)), x1 = (int)MathF.Round(MathF.Max(s.X, s.Right));
        int y0 = (int)MathF.Round(MathF.Min(s.Y, s.Y + s.Height)), y1 = (int)MathF.Round(MathF.Max(s.Y, s.Y + s.Height));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Every whole pixel a canvas rectangle touches.</summary>
    public static ScreenRect Covering(GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        int x0 = (int)MathF.Floor(MathF.Min(s.X, s.Right)), x1 = (int)MathF.Ceiling(MathF.Max(s.X, s.Right));
        int y0 = (int)MathF.Floor(MathF.Min(s.Y, s.Y + s.Height)), y1 = (int)MathF.Ceiling(MathF.Max(s.Y, s.Y + s.Height));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the other rectangle lies wholly within this one.</summary>
    public bool Holds(ScreenRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

    public ScreenRect Union(ScreenRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int l = Math.Min(X, o.X), t = Math.Min(Y, o.Y);
        return new ScreenRect(l, t, Math.Max(Right, o.Right) - l, Math.Max(Bottom, o.Bottom) - t);
    }

    public ScreenRect Intersect(ScreenRect o)
    {
        int l = Math.Max(X, o.X), t = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new ScreenRect(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    /// <summary>True when the two share area or lie within <paramref name="gap"/> pixels of each other.</summary>
    public bool Near(ScreenRect o, int gap) =>
        X - gap < o.Right && o.X - gap < Right && Y - gap < o.Bottom && o.Y - gap < Bottom;

    /// <summary>This pixel rectangle on the host's canvas (y up, origin at the centre).</summary>
    public RectF ToCanvas(GameHost host)
    {
        float k = host.CanvasScale;
        return new RectF(X / k - host.CanvasWidth / 2, host.CanvasHeight / 2 - Bottom / k, Width / k, Height / k);
    }
}
