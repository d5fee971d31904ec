/*
 * Checks which button gets a tap when views overlap, and when a press counts as a click. All tests
 * but the scroll view one start from Scene, a 400 × 400 button at the middle of the canvas, where
 * (0, 0) lies. Clicks are gathered as names in one list, so that the receiver and the order can
 * both be compared. Where a press and its release differ, the tests send pointer events
 * themselves, in screen coordinates, and then step the host.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Input;

public class HitTestTests
{
    /// <summary>
    /// The Image is a surface that catches taps: the backdrop test shows one blocking without any
    /// button, while a Text alone lets taps through.
    /// </summary>
    static (HeadlessHost host, Button under, List<string> clicks) Scene()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var under = new View("under").Size(400, 400);
        under.Add(new Image());
        var b = under.Add(new Button());
        b.Click += () => clicks.Add("under");
        under.SetParent(host.Root);
        return (host, b, clicks);
    }

    [Fact]
    public void The_top_most_button_takes_the_tap()
    {
        var (host, _, clicks) = Scene();
        var over = new View("over").Size(100, 100);
        over.Add(new Image());
        over.Add(new Button()).Click += () => clicks.Add("over");
        over.SetParent(host.Root);
        // Both views are centred, over reaching 50 units each way and under 200. So (0, 0) lies on
        // both and goes to the later sibling, while (150, 150) lies on under alone.
        host.TapCanvas(0, 0);
        host.TapCanvas(150, 150);
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void A_backdrop_blocks_taps_to_what_lies_under_it_until_it_is_hidden()
    {
        var (host, _, clicks) = Scene();
        var backdrop = new View("backdrop").Stretch();
        backdrop.Add(new Image { Color = Rgba.Black.WithAlpha(0.5f) });
        backdrop.SetParent(host.Root);
        host.TapCanvas(0, 0);
        Assert.Empty(clicks);
        backdrop.SetActive(false);
        host.TapCanvas(0, 0);
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not-interactable")]
    [InlineData("text-only")]
    [InlineData("transparent-group")]
    public void Views_that_cannot_take_taps_let_them_through(string kind)
    {
        var (host, _, clicks) = Scene();
        var over = new View("over").Size(100, 100);
        // The other kinds get a working button, so that only the state set below can explain why
        // it stays silent.
        if (kind == "text-only") over.Add(new Text { Content = "hi" });
        else { over.Add(new Image()); over.Add(new Button()).Click += () => clicks.Add("over"); }
        over.SetParent(host.Root);
        if (kind == "inactive") over.SetActive(false);
        if (kind == "not-interactable") over.Interactable = false;
        if (kind == "transparent-group") over.Opacity = 0;
        host.TapCanvas(0, 0);
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_taps_and_a_press_released_elsewhere_is_no_click()
    {
        var (host, button, clicks) = Scene();
        // This is the button's own switch; the test above sets the one on the view.
        button.Interactable = false;
        host.TapCanvas(0, 0);
        Assert.Empty(clicks);
        button.Interactable = true;
        var down = host.CanvasToScreen(new(0, 0));
        // The button's right edge is at x = 200, so a release at 600 is well outside it.
        var away = host.CanvasToScreen(new(600, 0));
        host.Input.PointerDown(down.X, down.Y);
        host.Input.PointerMove(away.X, away.Y);
        host.Input.PointerUp(away.X, away.Y);
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dragging_in_a_scroll_view_scrolls_it_instead_of_clicking()
    {
        var host = new HeadlessHost();
        var viewport = new View("viewport").Size(400, 400);
        viewport.Add(new Image());
        var content = new View("content").Size(400, 1000);
        // Pivot and anchor both sit at the top, so the content starts level with the viewport's
        // top and its other 600 units (1000 - 400) hang below.
        content.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.Anchor(0.5f, 1);
        viewport.Add(content);
        var item = new View("item").Size(400, 200);
        item.Add(new Image());
        bool clicked = false;
        item.Add(new Button()).Click += () => clicked = true;
        content.Add(item);
        var scroll = viewport.Add(new ScrollView { Content = content });
        viewport.SetParent(host.Root);
        host.Step();
        float before = content.LocalY;
        var a = host.CanvasToScreen(new(0, 0));
        // Dragging up by 150 canvas units must move the content up by the same amount, hence the
        // conversion to screen points.
        var b = host.CanvasToScreen(new(0, 150));
        host.Input.PointerDown(a.X, a.Y);
        host.Input.PointerMove(b.X, b.Y);
        host.Input.PointerUp(b.X, b.Y);
        host.Step();
        Assert.False(clicked);
        Assert.Equal(before + 150, content.LocalY, 2);
        // The limit counts from the start position, so the 150 already scrolled is part of the 600
        // and only 450 of the 5000 is used.
        scroll.ScrollBy(new(0, 5000));
        Assert.Equal(before + 600, content.LocalY, 2); // clamped at the bottom of the content
    }

    [Fact]
    public void The_host_hears_every_click_first_and_a_failing_listener_costs_the_button_nothing()
    {
        var (host, button, clicks) = Scene();
        host.ButtonClicked += b => clicks.Add("heard " + b.View.Name);
        // Throws on the click, yet the button's own handler must still run after it. The later tap
        // on the disabled button adds nothing, so the host's listeners do not hear that one.
        host.ButtonClicked += _ => throw new InvalidOperationException("no sound device");
        DebugLog.WriteToConsole = false;
        host.TapCanvas(0, 0);
        button.Interactable = false;
        host.TapCanvas(0, 0);
        Assert.Equal(new[] { "heard under", "under" }, clicks);
    }
}
