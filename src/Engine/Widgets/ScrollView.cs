using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// A clipped viewport over a taller (or wider) content view, moved by dragging or by the mouse
/// wheel and kept inside its bounds.
/// </summary>
public sealed class ScrollView : Behaviour
{
    public View? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;

    public override void Awake() => View.ClipChildren = true;

    /// <summary>Scroll position from 1 (top) to 0 (bottom), as scroll bars count it.</summary>
    public float VerticalNormalized
    {
        get { float range = RangeY(); return Content == null || range <= 0 ? 1 : 1 - (Content.LocalY - TopY()) / range; }
        set { if (Content != null) Content.LocalY = TopY() + (1 - Math.Clamp(value, 0, 1)) * RangeY(); }
    }

    // Only called with a content view.
    float TopY() => View.Height * (1 - View.Pivot.Y) - Content!.Height * (1 - Content.Pivot.Y);
    float RangeY() => Content == null ? 0 : MathF.Max(0, Content.Height - View.Height);
    float LeftX() => -View.Pivot.X * View.Width + Content!.Pivot.X * Content.Width;
    float RangeX() => MathF.Max(0, Content!.Width - View.Width);

    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        if (Vertical)
        {
            float top = TopY();
            Content.LocalY = Math.Clamp(Content.LocalY + delta.Y, top, top + RangeY());
        }
        if (Horizontal)
        {
            float left = LeftX();
            Content.LocalX = Math.Clamp(Content.LocalX + delta.X, left - RangeX(), left);
        }
    }

    public void OnWheel(float notches) => ScrollBy(new Vector2(0, -notches * WheelStep));

    public void ScrollToTop() { if (Content != null) Content.LocalY = TopY(); }

    /// <summary>Scrolls the least that brings a rectangle of the content (canvas units, as <see cref="View.WorldRect"/> gives) into the viewport.</summary>
    public void ScrollIntoView(RectF target, float margin = 24)
    {
        if (Content == null) return;
        var viewport = View.WorldRect();
        var scale = View.WorldTransform().Scale;
        float below = viewport.Y - (target.Y - margin), above = (target.Top + margin) - viewport.Top;
        if (Vertical && below > 0) ScrollBy(new Vector2(0, below / scale.Y));
        else if (Vertical && above > 0) ScrollBy(new Vector2(0, -above / scale.Y));
    }
}
