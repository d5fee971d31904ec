using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Core;

/// <summary>One transform for drawing, hitting and tapping: a scaled, moved, nested view lands where it is drawn.</summary>
public class TransformTests
{
    [Theory]
    [InlineData(720, 1080)]
    [InlineData(1100, 700)]
    public void Canvas_and_screen_convert_both_ways_and_the_whole_canvas_is_the_whole_screen(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        host.Scaler.MatchFollowsShape = true;
        host.RefreshCanvas();
        var p = new Vector2(123.5f, -456.25f);
        var back = host.ScreenToCanvas(host.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);

        var screen = host.CanvasRectToScreen(host.Root.WorldRect());
        Assert.Equal(new RectF(0, 0, w, h), screen with { X = MathF.Round(screen.X, 3), Y = MathF.Round(screen.Y, 3), Width = MathF.Round(screen.Width, 2), Height = MathF.Round(screen.Height, 2) });
    }

    [Fact]
    public void A_nested_scaled_view_is_hit_and_tapped_inside_its_world_rectangle_only()
    {
        var host = new HeadlessHost();
        var outer = new View("outer").Size(400, 300);
        outer.LocalScale = new Vector3(1.5f, 0.5f, 1);
        outer.At(100, -200);
        outer.SetParent(host.Root);
        var inner = new View("inner").Anchor(1, 1).Size(100, 100);
        inner.Pivot = new Vector2(1, 1);
        inner.LocalScale = new Vector3(2, 2, 1);
        inner.Add(new Image());
        int clicks = 0;
        inner.Add(new Button()).Click += () => clicks++;
        outer.Add(inner);

        // outer's pivot at (100, -200), scale (1.5, 0.5); inner's pivot at its top-right corner,
        // at outer's top-right (200, 150) → (400, -125), reaching 300 × 100 units left and down.
        var r = inner.WorldRect();
        Assert.Equal(new RectF(100, -225, 300, 100), r);
        Assert.Same(inner, host.Input.HitTest(new Vector2(r.X + 1, r.Y + 1)));
        Assert.Same(inner, host.Input.HitTest(new Vector2(r.Right - 1, r.Top - 1)));
        Assert.Null(host.Input.HitTest(new Vector2(r.X - 1, r.Y + 50)));
        Assert.Null(host.Input.HitTest(new Vector2(r.X + 50, r.Top + 1)));

        host.Tap("outer/inner");
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector3(2, 2, 1), inner.LocalScale);   // the press shrank it from its own scale and gave that back
    }
}
